namespace Dohyo.Game.Platform.Social;

/// <summary>What ended a sign-in without a user: its status and a message fit for the diagnostic log (never a token).</summary>
public sealed record SignInError(SignInStatus Status, string Message)
{
    public override string ToString() => $"{Status}: {Message}";
}
