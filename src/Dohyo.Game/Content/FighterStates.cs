namespace Dohyo.Game.Content;

/// <summary>The states of the fighter's animator that code plays by name, and the layer of the light reactions.</summary>
public static class FighterStates
{
    /// <summary>The layer of reactions laid over whatever the body does ("HitReaction", "Block").</summary>
    public const int ReactionLayer = 1;

    /// <summary>Seconds over which a reaction played on a fighter blends in from what the fighter was doing.</summary>
    public const float ReactionFade = 0.08f;

    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string WalkBack = "WalkBack";
    public const string Dizzy = "Dizzy";
    public const string Shield = "Shield";
    public const string Holding = "Holding";
    public const string Release = "Release";

    /// <summary>A blow caught on the shield.</summary>
    public const string Block = "Block";

    /// <summary>A blow landed, on the reaction layer.</summary>
    public const string HitReaction = "HitReaction";

    /// <summary>Taken into the opponent's hold.</summary>
    public const string HeldInGrab = "1 Ideal to grab Defence";

    /// <summary>A punch taken while held.</summary>
    public const string PunchedInGrab = "Getting punch in grab";

    /// <summary>Pushed out of the hold.</summary>
    public const string PushedOut = "Hit Push React";

    /// <summary>Thrown down by the finishing slam; the fighter stays down until the animator is reset.</summary>
    public const string Slammed = "WaitTogetGrab";

    /// <summary>The empty state of the reaction layer.</summary>
    public const string NoReaction = "None";
}
