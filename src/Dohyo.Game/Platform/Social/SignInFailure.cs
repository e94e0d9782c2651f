namespace Dohyo.Game.Platform.Social;

/// <summary>Thrown inside a sign-in's steps off the main thread to end it with <see cref="Error"/>.</summary>
internal sealed class SignInFailure(SignInStatus status, string message) : Exception(message)
{
    public SignInError Error { get; } = new(status, message);
}
