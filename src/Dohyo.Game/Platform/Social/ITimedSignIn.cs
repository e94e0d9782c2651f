namespace Dohyo.Game.Platform.Social;

/// <summary>A provider form whose waiting sign-in ends as timed out once the game's clock passes its deadline.</summary>
internal interface ITimedSignIn
{
    void Tick(DateTimeOffset now);
}
