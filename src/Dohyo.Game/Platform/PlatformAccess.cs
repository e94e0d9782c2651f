using Dohyo.Engine.Core;

namespace Dohyo.Game.Platform;

public static class PlatformAccess
{
    /// <summary>The platform services of this game: <c>Context.Platform().Http.PostForm(this, …)</c>.</summary>
    public static PlatformServices Platform(this GameContext context) => context.System<PlatformServices>();
}
