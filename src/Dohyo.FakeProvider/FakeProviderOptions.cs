namespace Dohyo.FakeProvider;

/// <summary>How the fake provider starts.</summary>
public sealed record FakeProviderOptions
{
    /// <summary>The loopback port; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The second provider's client id: the audience its ID tokens name.</summary>
    public string GoogleClientId { get; init; } = "dohyo-local.apps.googleusercontent.com";

    /// <summary>The first provider's app id.</summary>
    public string FacebookAppId { get; init; } = "424242";

    /// <summary>The app token ("APPID|SECRET") the backend's debug_token calls must carry; unset, a random secret.</summary>
    public string? FacebookAppToken { get; init; }

    public IReadOnlyList<FakeUser> Users { get; init; } = FakeUser.Defaults;

    /// <summary>The clock of issued tokens and codes.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
