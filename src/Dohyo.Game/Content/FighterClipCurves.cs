using Dohyo.Engine.Animation;
using Dohyo.Engine.Tweening;
using Dohyo.Game.Fighters;

namespace Dohyo.Game.Content;

/// <summary>
/// Turns a <see cref="FighterClip"/> into the animation clip the animator plays: its move's key
/// poses at their fractions of the clip's length, eased in and out of each key, and its calls as
/// clip events. The only place where clips meet poses.
/// </summary>
public static class FighterClipCurves
{
    public static AnimationClip Build(FighterClip clip)
    {
        var builder = new AnimationClipBuilder(clip.State, clip.Length, clip.Loop);
        var impact = clip.TimeOf(nameof(SumoPlayer.PunchReact)) ?? clip.TimeOf(nameof(SumoPlayer.PunchGrabReaction));
        var keys = FighterPlaceholderPoses.Keys(clip.Move, impact is { } t ? t / clip.Length : 0.5f);
        foreach (var key in keys)
        {
            builder.Key(key.At * clip.Length, key.Pose, Ease.InOutSine);
        }

        foreach (var call in clip.Calls)
        {
            builder.Event(call.Time, call.Function);
        }

        return builder.Build();
    }
}
