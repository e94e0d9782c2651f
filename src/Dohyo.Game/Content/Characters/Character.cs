namespace Dohyo.Game.Content.Characters;

/// <summary>One of the five fighters: his index (the value of "S_Player"), name, height in metres, weight in kilograms and look.</summary>
public sealed record Character(int Index, string Name, float Height, float Weight, WrestlerLook Look);
