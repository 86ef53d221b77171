/*
 * Checks that WebLinks hands an address to its ILinkOpener only when it is an absolute http or
 * https address, and that it reports failure when no opener is set. Recorder stands in for the
 * system opener, so no browser starts.
 */
using Nerith.Engine.Hosting;

namespace Nerith.Engine.Tests.Hosting;

public class WebLinksTests
{
    sealed class Recorder : ILinkOpener
    {
        public readonly List<Uri> Opened = new();
        public bool Open(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }

    [Theory]
    [InlineData("https://store.example/app", true)]
    [InlineData("http://store.example/app?id=1", true)]
    [InlineData("  https://store.example/  ", true)]
    [InlineData("ftp://store.example/app", false)]
    [InlineData("file:///home/player/.bashrc", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_reach_the_opener(string? address, bool opened)
    {
        var links = new WebLinks();
        var recorder = new Recorder();
        links.Opener = recorder;
        Assert.Equal(opened, links.Open(address));
        // Counting the calls as well as the result shows that a refused address never got as far
        // as the opener.
        Assert.Equal(opened ? 1 : 0, recorder.Opened.Count);
    }

    [Fact]
    public void Without_an_opener_nothing_is_opened()
    {
        Assert.False(new WebLinks().Open("https://store.example/app"));
    }
}
