using Dohyo.Engine.Core;

namespace Dohyo.Game.Session;

/// <summary>A user name typed into a name panel. The newest one wins: it destroys the one before and lives across scene loads.</summary>
public sealed class User : Component
{
    private static readonly ContextStatic<User?> _instance = new();

    public string userName = "";

    public static User? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    public void getUsername(string name) => userName = name ?? "";

    protected override void Awake()
    {
        if (instance is { } older && !older.IsMissing() && older != this)
        {
            Destroy(older.SceneObject);
        }

        instance = this;
        Context.Scenes.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
