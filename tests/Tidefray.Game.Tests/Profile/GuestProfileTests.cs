/*
 * Checks that UseGuestProfileUntilLogin gives an empty profile a guest id and name, and leaves a
 * filled one unchanged. The profile is static state on NProfileManager, so its three values are
 * copied when the test object is built and put back in Dispose.
 */
using Tidefray.Engine;
using Tidefray.Game.Leaderboard;

namespace Tidefray.Game.Tests.Profile;

public class GuestProfileTests : IDisposable
{
    private readonly ProfileFixture _f = new();
    private readonly string _savedId = NProfileManager.id, _savedName = NProfileManager.name, _savedEmail = NProfileManager.email;

    public void Dispose()
    {
        NProfileManager.id = _savedId;
        NProfileManager.name = _savedName;
        NProfileManager.email = _savedEmail;
        _f.Dispose();
    }

    [Fact]
    public void WithoutALoginThePlayerIsRankedAsAGuestOfThisMachine()
    {
        NProfileManager.id = "";
        NProfileManager.UseGuestProfileUntilLogin();
        Assert.StartsWith("guest-", NProfileManager.id);
        // "guest-" takes 6 characters, so the range 7 to 38 leaves 1 to 32 for the rest.
        Assert.Matches("^[A-Za-z0-9_.-]{7,38}$", NProfileManager.id);
        Assert.StartsWith("GUEST ", NProfileManager.name);
        string first = NProfileManager.id;
        NProfileManager.id = "";
        NProfileManager.UseGuestProfileUntilLogin();
        Assert.Equal(first, NProfileManager.id); // the same machine is the same guest
    }

    [Fact]
    public void ALoggedInProfileIsLeftAlone()
    {
        NProfileManager.id = "1234567";
        NProfileManager.name = "Ann";
        NProfileManager.UseGuestProfileUntilLogin();
        Assert.Equal("1234567", NProfileManager.id);
        Assert.Equal("Ann", NProfileManager.name);
    }
}
