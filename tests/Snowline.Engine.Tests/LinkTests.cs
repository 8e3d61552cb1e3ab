using Snowline.Engine;

namespace Snowline.Engine.Tests;

public class LinkTests
{
    readonly HeadlessPlatform platform = new();
    readonly World world;

    public LinkTests()
    {
        world = new World(new WorldOptions { Platform = platform });
    }

    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.snowline.game")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.com/path#part")]
    [InlineData("https://example.com/search?q=snow&hl=en")]
    [InlineData("https://example.com:8443/a%20b")]
    [InlineData("https://en.example.org/wiki/Snow_(weather)")]
    public void Absolute_http_and_https_addresses_open(string address)
    {
        using var log = Log.Capture();
        Assert.True(Application.OpenURL(address));
        Assert.Single(platform.Opened);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("file:///etc/passwd", "scheme 'file'")]
    [InlineData("javascript:alert(1)", "scheme 'javascript'")]
    [InlineData("JavaScript:alert(1)", "scheme 'javascript'")]
    [InlineData("ftp://example.com/file", "scheme 'ftp'")]
    [InlineData("mailto:someone@example.com", "scheme 'mailto'")]
    [InlineData("/relative/path", "not an absolute address")]
    [InlineData("example.com/page", "not an absolute address")]
    [InlineData("//example.com/page", "not an absolute address")]
    [InlineData("http:/example.com", "scheme 'http'")]
    [InlineData("https://", "not a valid address")]
    [InlineData("https://example.com/;rm -rf ~", "character ';'")]
    [InlineData("https://example.com/$(reboot)", "character '$'")]
    [InlineData("https://example.com/`id`", "character '`'")]
    [InlineData("https://example.com/a|b", "character '|'")]
    [InlineData("https://example.com/a;b", "character ';'")]
    [InlineData("https://example.com/a>out", "character '>'")]
    [InlineData("https://example.com/\"x", "character '\"'")]
    [InlineData("https://example.com/a\nb", "spaces")]
    [InlineData("https://example.com/a\rb", "spaces")]
    [InlineData("https://example.com/a\tb", "spaces")]
    [InlineData("https://example.com/a b", "spaces")]
    [InlineData("https://example.com/a\u0000b", "spaces")]
    [InlineData("https://example.com/a%0Ab", "encoded control")]
    [InlineData("https://user:hunter2@example.com/", "credentials")]
    [InlineData("https://token@example.com/", "credentials")]
    [InlineData("https://exämple.com/", "non-ASCII")]
    public void Everything_else_is_refused_with_one_error_line(string address, string reason)
    {
        using var log = Log.Capture();
        Assert.False(Application.OpenURL(address));
        Assert.Empty(platform.Opened);
        string line = Assert.Single(log.Errors);
        Assert.Contains(reason, line);
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("https://user:hunter2@example.com/")]
    [InlineData("https://example.com/callback?token=hunter2&x=$1")]
    [InlineData("javascript:steal('hunter2')")]
    [InlineData("hunter2:secret@example.com")]
    public void A_refusal_never_echoes_the_address(string address)
    {
        using var log = Log.Capture();
        world.App.OpenUrl(address);
        Assert.DoesNotContain(log.Texts, t => t.Contains("hunter2"));
    }

    [Fact]
    public void A_null_address_is_refused_not_thrown()
    {
        using var log = Log.Capture();
        Assert.False(world.App.OpenUrl(null));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Quit_raises_the_notification_once_then_asks_the_platform()
    {
        var order = new List<string>();
        var recording = new RecordingPlatform(order);
        var w = new World(new WorldOptions { Platform = recording });
        w.App.Quitting += () => order.Add("quitting");
        w.App.Quitting += () => throw new InvalidOperationException("listener failed");
        w.App.Quitting += () => order.Add("second listener");
        using var log = Log.Capture();

        Application.Quit();
        Application.Quit();

        Assert.Equal(["quitting", "second listener", "platform quit"], order);
        Assert.Single(log.Errors);
        Assert.True(Application.IsQuitting);
    }

    sealed class RecordingPlatform(List<string> order) : IPlatform
    {
        public bool OpenBrowser(Uri address) => true;
        public void Quit() => order.Add("platform quit");
        public NetworkReachability Reachability => NetworkReachability.NotReachable;
    }
}
