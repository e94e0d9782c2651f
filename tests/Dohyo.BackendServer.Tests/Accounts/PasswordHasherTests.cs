/*
 * Checks the hasher directly, with no server: the default cost, a hash and verify round trip, and
 * stored hashes that cannot be used.
 */
using Dohyo.BackendServer.Security;
using Dohyo.BackendServer.Settings;

namespace Dohyo.BackendServer.Tests.Accounts;

public sealed class PasswordHasherTests
{
    [Fact]
    public void The_production_password_cost_is_the_default()
    {
        Assert.Equal(PasswordSettings.ProductionIterations, new BackendSettings().Passwords.Iterations);
        Assert.True(PasswordSettings.ProductionIterations >= 600_000);
        var hasher = new PasswordHasher(new BackendSettings().Passwords.Iterations);
        var hash = hasher.Hash("password1");
        // The stored text carries the algorithm and iteration count, so this pins the constant to
        // exactly 600,000 although the check above allows more.
        Assert.StartsWith("pbkdf2-sha256$600000$", hash, StringComparison.Ordinal);
        Assert.True(hasher.Verify("password1", hash));
        Assert.False(hasher.Verify("password2", hash));
    }

    /// <summary>
    /// The cases are empty text, a salt that is not base64, zero iterations and an unknown
    /// algorithm; each must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("pbkdf2-sha256$1000$not-base64$AAAA")]
    [InlineData("pbkdf2-sha256$0$AAAA$AAAA")]
    [InlineData("md5$1$AAAA$AAAA")]
    public void A_damaged_stored_hash_verifies_nothing(string stored)
    {
        Assert.False(new PasswordHasher(1000).Verify("password1", stored));
    }
}
