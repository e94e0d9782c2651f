/*
 * Checks that WindowProfile.Claim gives each open window a folder of its own and frees it again on
 * Dispose. The claims overlap on purpose, inside a temporary folder that is deleted after the
 * test.
 */
using Dohyo.Desktop.Host;

namespace Dohyo.Desktop.Tests.Host;

public sealed class WindowProfileTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("dohyo-profiles-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void A_second_window_beside_the_first_keeps_its_preferences_in_a_profile_of_its_own_which_the_next_window_takes_once_free()
    {
        var log = new List<string>();
        using var first = WindowProfile.Claim(_data.FullName, log.Add)!;
        Assert.Equal(_data.FullName, first.Folder);
        Assert.Empty(log);

        var second = WindowProfile.Claim(_data.FullName, log.Add)!;
        Assert.Equal(Path.Combine(_data.FullName, "window-2"), second.Folder);
        Assert.Equal(2, second.Number);
        Assert.Contains(log, l => l.Contains("window-2", StringComparison.Ordinal));

        // Released at the end of this block, so profiles 2 and 3 are both free by the last claim,
        // which must take the lower number.
        using (var third = WindowProfile.Claim(_data.FullName, log.Add)!)
        {
            Assert.Equal(3, third.Number);
        }

        second.Dispose();
        using var again = WindowProfile.Claim(_data.FullName, log.Add)!;
        Assert.Equal(2, again.Number);
    }
}
