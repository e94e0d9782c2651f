using Dohyo.Engine.Rendering;
using Dohyo.Engine.Routines;

namespace Dohyo.Game.Platform.Social;

/// <summary>
/// A profile picture on its way (<see cref="SocialProviders.DownloadPicture"/>). A routine yields it; once done,
/// <see cref="Picture"/> holds the decoded picture, or <see cref="Failure"/> says why there is none (one
/// diagnostic was logged for it). When its owner's object goes first, it never finishes.
/// </summary>
public sealed class PictureDownload : IWaitCondition
{
    public bool IsDone { get; private set; }

    public ImageTexture? Picture { get; private set; }

    public string? Failure { get; private set; }

    internal void Finish(ImageTexture? picture, string? failure)
    {
        Picture = picture;
        Failure = picture is null ? failure ?? "no picture" : null;
        IsDone = true;
    }
}
