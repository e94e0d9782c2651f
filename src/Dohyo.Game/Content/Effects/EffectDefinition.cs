namespace Dohyo.Game.Content.Effects;

/// <summary>A one-shot effect: its name (the template name it spawns under), the sprays it throws at once, and how long it lives before it removes itself.</summary>
public sealed record EffectDefinition(string Name, float Lifetime, IReadOnlyList<BurstStyle> Bursts);
