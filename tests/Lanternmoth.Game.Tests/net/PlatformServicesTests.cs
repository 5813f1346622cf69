/*
 * Checks two agreements the game depends on: its version equals the one the backend expects, and
 * its server address can't change once used.
 */
using Lanternmoth.Backend;
using Lanternmoth.Engine;
using QuillonClient;

namespace Lanternmoth.Game.Tests.net;

[Collection(GameStatics.Name)]
public sealed class PlatformServicesTests
{
    [Fact]
    public void The_application_version_is_the_build_version_the_backend_expects()
    {
        // The SDK appends "+<revision>" to the informational version; left in, every install would freeze.
        Assert.Equal(new BackendSettings().CurrentVersion, ApplicationVersion.Text);
    }

    [Fact]
    public void The_live_address_can_be_set_before_first_use_and_is_fixed_after()
    {
        // The first read fixes the address for the whole process. Setting the same address again
        // is still accepted; a different one throws.
        _ = HttpApiUri.apiUrl;
        HttpApiUri.UseLiveUrl(HttpApiUri.liveUrl);
        Assert.Equal(HttpApiUri.liveUrl + "/api", HttpApiUri.apiUrl);
        Assert.Throws<InvalidOperationException>(() => HttpApiUri.UseLiveUrl("http://127.0.0.1:1"));
        // Bad addresses give ArgumentException even now, so the format is checked before the fixed
        // state.
        Assert.Throws<ArgumentException>(() => HttpApiUri.UseLiveUrl("file:///x"));
        Assert.Throws<ArgumentException>(() => HttpApiUri.UseLiveUrl("127.0.0.1:5080"));
    }
}
