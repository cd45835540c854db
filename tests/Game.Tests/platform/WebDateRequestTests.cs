using System.Text;
using SmashHeat.Game.Tests.Meta;

namespace SmashHeat.Game.Tests.Platform;

/// <summary>How the day check reads a web server's reply head, and which proxy the environment sends it through.</summary>
[Collection("Engine")]
public sealed class WebDateRequestTests
{
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nDate: Thu, 17 Dec 2026 08:05:09 GMT\r\n\r\n", 200, "Thu, 17 Dec 2026 08:05:09 GMT")]
    [InlineData("HTTP/1.0 301 Moved\r\nLocation: /x\r\ndate:   Fri, 18 Dec 2026 00:00:00 GMT  \r\nDate: second\r\n\r\n", 301, "Fri, 18 Dec 2026 00:00:00 GMT")]
    [InlineData("HTTP/1.1 404\r\nServer: x\r\n\r\n", 404, null)]
    [InlineData("HTTP/1.1 200 OK\r\nX-Date: not this\r\nDated: nor this\r\n\r\n", 200, null)]
    public void A_reply_head_gives_its_status_and_its_date_field(string head, int status, string? date)
    {
        var bytes = Encoding.ASCII.GetBytes(head + "body that is never read");

        var length = HttpReplyHeader.Length(bytes);

        Assert.Equal(head.Length, length);
        Assert.Equal(new HttpReplyHeader(status, date), HttpReplyHeader.Parse(bytes.AsSpan(0, length)));
    }

    [Theory]
    [InlineData("hello there, this is not http\r\n\r\n")]
    [InlineData("HTTP/2 200\r\n\r\n")]
    [InlineData("HTTP/1.1 20 OK\r\n\r\n")]
    [InlineData("HTTP/1.1 2000 OK\r\n\r\n")]
    [InlineData("SSH-2.0-OpenSSH\r\n\r\n")]
    [InlineData("\r\n\r\n")]
    public void Anything_but_an_http_status_line_is_refused(string head)
    {
        Assert.Throws<FormatException>(() => HttpReplyHeader.Parse(Encoding.ASCII.GetBytes(head)));
    }

    [Fact]
    public void A_head_without_its_blank_line_is_not_complete()
    {
        Assert.Equal(-1, HttpReplyHeader.Length("HTTP/1.1 200 OK\r\nDate: x\r\n"u8));
    }

    [Theory]
    [InlineData("http://www.google.com/", "", null)]
    [InlineData("http://www.google.com/", "http_proxy=http://proxy:3128", "http://proxy:3128/")]
    [InlineData("http://www.google.com/", "HTTP_PROXY=proxy:8080", "http://proxy:8080/")]
    [InlineData("http://www.google.com/", "https_proxy=http://tls-proxy:1", null)]
    [InlineData("https://www.google.com/", "https_proxy=http://tls-proxy:1;http_proxy=http://plain:2", "http://tls-proxy:1/")]
    [InlineData("https://www.google.com/", "all_proxy=http://every:3", "http://every:3/")]
    [InlineData("http://www.google.com/", "http_proxy=http://proxy:3128;no_proxy=google.com", null)]
    [InlineData("http://www.google.com/", "http_proxy=http://proxy:3128;NO_PROXY=example.org, .google.com", null)]
    [InlineData("http://www.google.com/", "http_proxy=http://proxy:3128;no_proxy=*", null)]
    [InlineData("http://www.google.com/", "http_proxy=http://proxy:3128;no_proxy=oogle.com", "http://proxy:3128/")]
    [InlineData("http://127.0.0.1:9/", "http_proxy=http://proxy:3128", null)]
    [InlineData("http://www.google.com/", "http_proxy=socks5://proxy:1080", null)]
    [InlineData("http://www.google.com/", "http_proxy=http://user:p%40ss@proxy:3128", "http://user:p%40ss@proxy:3128/")]
    public void The_environment_names_the_proxy(string server, string environment, string? proxy)
    {
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);

        var chosen = WebProxyChoice.For(new Uri(server), name => variables.GetValueOrDefault(name));

        Assert.Equal(proxy, chosen?.AbsoluteUri);
    }

    [Fact]
    public async Task A_request_through_a_proxy_reads_the_date_the_proxy_hands_back()
    {
        var noon = new DateTime(2026, 12, 17, 12, 0, 0, DateTimeKind.Utc);
        using var proxy = new LoopbackHttpServer(LoopbackHttpServer.Behaviour.Answers, noon);
        StaticState.ResetAll();

        var date = await WebDateClient.FetchDateHeader(new Uri("http://time.example/"), name => name == "http_proxy" ? proxy.Url : null);

        Assert.Equal("Thu, 17 Dec 2026 12:00:00 GMT", date);
        Assert.Equal(1, proxy.Requests);
    }
}
