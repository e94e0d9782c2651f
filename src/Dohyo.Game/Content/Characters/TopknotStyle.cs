namespace Dohyo.Game.Content.Characters;

/// <summary>How a wrestler wears his hair on top of the head.</summary>
public enum TopknotStyle
{
    /// <summary>The everyday knot: a short roll folded forward over the crown.</summary>
    Chonmage,

    /// <summary>The formal knot of the top ranks: a wide fan spread over the crown like a ginkgo leaf.</summary>
    Oicho,
}
