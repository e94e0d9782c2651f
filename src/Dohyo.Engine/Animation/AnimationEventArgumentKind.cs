/*
 * Names which kind of argument, if any, an animation event passes.
 */
namespace Dohyo.Engine.Animation;

public enum AnimationEventArgumentKind
{
    None,
    String,
    Float,
    Int,
}
