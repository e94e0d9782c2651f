/*
 * Holds one parameter's identity and defaults, fixed at construction; Type tells which of the two
 * defaults applies.
 */
namespace Dohyo.Engine.Animation;

/// <summary>A named parameter of a controller with its default value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(int index, string name, AnimatorParameterType type, bool defaultBool, float defaultFloat)
    {
        Index = index;
        Name = name;
        // Computed once here; the controller uses it as a key for finding the index by hash.
        Hash = Animator.StringToHash(name);
        Type = type;
        DefaultBool = defaultBool;
        DefaultFloat = defaultFloat;
    }

    public int Index { get; }

    public string Name { get; }

    public int Hash { get; }

    public AnimatorParameterType Type { get; }

    public bool DefaultBool { get; }

    public float DefaultFloat { get; }
}
