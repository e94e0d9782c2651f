/*
 * Checks that a profile picture that cannot be had gives a null Picture and exactly one logged
 * diagnostic instead of an exception. The picture addresses come from the fixture's fake provider,
 * and the requests belong to the scene's Owner. A request that is sent has its outcome after one
 * step, while an unusable address is refused within the call.
 */
using Dohyo.FakeProvider;

namespace Dohyo.Game.Tests.Platform.Social;

public sealed class ProfilePictureTests : ProviderFixture
{
    [Theory]
    [InlineData(ProviderFailure.PictureNotImage, "not a PNG or JPEG image")]
    [InlineData(ProviderFailure.HugePicture, "longer than 1048576 bytes")]
    public void A_picture_that_is_not_one_or_too_big_gives_none_and_one_diagnostic(ProviderFailure failure, string diagnostic)
    {
        // Pictures need no sign-in, so the browser forms stay out. The limit in the second case,
        // 1048576 bytes, is 1024 × 1024.
        using var game = StartGame(browser: false);
        var owner = game.Find<Owner>()!;
        var download = game.Run(() => owner.Social.DownloadPicture(owner, Provider.PictureUrl(Provider.Users[0], failure), "ProfilePic"));
        game.Step();

        Assert.True(download.IsDone);
        Assert.Null(download.Picture);
        Assert.NotNull(download.Failure);
        Assert.Contains(diagnostic, Assert.Single(Warnings(game)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/p.png")]
    [InlineData("pictures/p.png")]
    public void An_address_that_is_no_web_address_gives_no_picture_at_once_and_one_diagnostic(string address)
    {
        // The three cases are an empty address, a scheme other than HTTP and a relative path. No
        // step follows the call, so IsDone must already be true when it returns.
        using var game = StartGame(browser: false);
        var owner = game.Find<Owner>()!;
        var download = game.Run(() => owner.Social.DownloadPicture(owner, address, "ProfilePic"));

        Assert.True(download.IsDone);
        Assert.Null(download.Picture);
        Assert.Contains("picture 'ProfilePic' not downloaded", Assert.Single(Warnings(game)), StringComparison.Ordinal);
        // Nothing in flight shows that the address was turned down before a request was made.
        Assert.Equal(0, game.Platform.Http.InFlightCount);
    }

    [Fact]
    public void A_picture_that_is_not_there_gives_none_and_one_diagnostic_with_the_status()
    {
        using var game = StartGame(browser: false);
        var owner = game.Find<Owner>()!;
        // The address is well formed and the server answers, so the diagnostic has to name the
        // status.
        var download = game.Run(() => owner.Social.DownloadPicture(owner, Provider.Root + "pictures/nobody.png", "ProfilePic"));
        game.Step();

        Assert.Null(download.Picture);
        Assert.Contains("404", Assert.Single(Warnings(game)), StringComparison.Ordinal);
    }
}
