namespace Dohyo.Engine.Animation;

/// <summary>What a layer is playing: the state, and how far into it (1 = one pass; keeps counting past 1).</summary>
public readonly record struct AnimatorStateInfo(int Layer, string Name, int NameHash, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Name == name;
}
