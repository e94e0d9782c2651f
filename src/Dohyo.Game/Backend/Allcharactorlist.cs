namespace Dohyo.Game.Backend;

/// <summary>One bought character; its numbers arrive as text. Field names are the answer's JSON keys.</summary>
public sealed class Allcharactorlist
{
    public int id;

    public int user_id;

    /// <summary>The character's id as decimal text.</summary>
    public string product_id = "";

    public string product_name = "";

    public string p_height = "";

    public string p_weight = "";

    public string price = "";

    public string created_at = "";

    public string updated_at = "";
}
