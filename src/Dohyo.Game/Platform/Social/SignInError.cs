namespace Dohyo.Game.Platform.Social;

/// <summary>What ended a sign-in without a user: its status and a message fit for the diagnostic log (never a token).</summary>
public sealed record SignInError(SignInStatus Status, string Message)
{
    /// <summary>The message of a sign-in the player cancelled in the game.</summary>
    public const string CancelledInGame = "the sign-in was cancelled";

    public override string ToString() => $"{Status}: {Message}";
}
