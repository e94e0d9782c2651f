namespace Dohyo.FakeProvider;

/// <summary>A test user of the fake provider: the same person at both providers, with one id.</summary>
public sealed record FakeUser(string Id, string Name, string GivenName, string FamilyName, string? Email)
{
    /// <summary>Three players: one with a two-word name, one with a three-word name, one without an e-mail address.</summary>
    public static IReadOnlyList<FakeUser> Defaults { get; } =
    [
        new("104200000000000001", "Taro Yamada", "Taro", "Yamada", "taro.yamada@example.com"),
        new("104200000000000002", "Hanako Mori Sato", "Hanako", "Sato", "hanako.sato@example.com"),
        new("104200000000000003", "Kenji Ito", "Kenji", "Ito", null),
    ];
}
