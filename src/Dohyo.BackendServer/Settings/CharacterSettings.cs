namespace Dohyo.BackendServer.Settings;

/// <summary>One fighter of the shop catalogue.</summary>
public sealed class CharacterSettings
{
    public int ProductId { get; set; }

    public string Name { get; set; } = "";

    public string Height { get; set; } = "";

    public string Weight { get; set; } = "";

    public int Price { get; set; }

    /// <summary>Everyone has it from the start, so it is not on sale.</summary>
    public bool OwnedFromStart { get; set; }
}
