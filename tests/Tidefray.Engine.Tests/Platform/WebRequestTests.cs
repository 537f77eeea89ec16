/*
 * Exercises WebRequest over real loopback sockets and over a scripted transport that answers
 * without a network. An answer takes two steps: the transport completes Arrived, then the next
 * GameHost.Step hands it over, and IsDone, Text and Error are read after that. Tests on real
 * sockets therefore wait for Arrived before they step, while scripted ones only step.
 * WebRequest.Transport is static, so a test that needs a timeout, a size limit or scripted answers
 * replaces it for every later request, and opening a fresh host brings the HTTP transport back.
 */
using System.Collections;
using System.Text;

namespace Tidefray.Engine.Tests.Platform;

public class WebRequestTests : IDisposable
{
    /// <summary>
    /// Upper bound for waits on real sockets: WaitAsync throws once it has passed, so a lost answer
    /// fails the test instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly GameHost _host = new();

    public WebRequestTests() => _host.World.RethrowCallbackExceptions = true;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Routes on the path alone, so a query string does not change the answer. /echo and /auth send
    /// back what they received as one line of text, which lets a test check the outgoing request
    /// through request.Text. An unknown path answers 500, so a mistyped one shows up as an error.
    /// </summary>
    private static LoopbackServer Server() => new((request, body) => request.Url!.AbsolutePath switch
    {
        "/echo" => LoopbackServer.Text($"{request.HttpMethod} {request.ContentType} {Encoding.UTF8.GetString(body)}"),
        "/text" => LoopbackServer.Text("Grüße, 5002"),
        "/missing" => LoopbackServer.Text("no such page", 404),
        "/image" => (200, "image/png", TwoByTwo().EncodePng()),
        "/auth" => LoopbackServer.Text($"{request.HttpMethod} [{request.Headers["Authorization"]}]"),
        "/big-image" => (200, "image/png", new PixelImage(300, 20).EncodePng()),
        _ => LoopbackServer.Text("?", 500),
    });

    /// <summary>
    /// Red at the top left and blue at the bottom right, with the other two pixels untouched, so
    /// flipped rows or columns would change the pixel comparison.
    /// </summary>
    private static PixelImage TwoByTwo()
    {
        var image = new PixelImage(2, 2);
        image.SetPixel(0, 0, Color.Hex("#ff0000"));
        image.SetPixel(1, 1, Color.Hex("#0000ff"));
        return image;
    }

    /// <summary>Waits for the answer to reach the main-thread queue, then runs the frame that hands it over.</summary>
    private async Task Complete(WebRequest request)
    {
        await request.Arrived.WaitAsync(Patience);
        Assert.False(request.IsDone); // never flipped from the transport's thread
        _host.Step();
        Assert.True(request.IsDone);
    }

    [Fact]
    public async Task AFormPostSendsTheFieldsInOrderAsAForm()
    {
        using var server = Server();
        var form = new WebForm();
        form.AddField("name", "Jürgen M");
        // A number is accepted as a value too and goes out as its digits, 5002.
        form.AddField("score", 5002);
        form.AddField("x", "a&b=c");
        var request = WebRequest.Post(server.BaseUrl + "echo", form);

        await Complete(request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        // ü travels as its two UTF-8 bytes C3 BC and the space as +. The & and = inside the last
        // value are escaped, otherwise the server would read a fourth field.
        Assert.Equal("POST application/x-www-form-urlencoded name=J%C3%BCrgen+M&score=5002&x=a%26b%3Dc", request.Text);
    }

    [Fact]
    public async Task ABearerTokenTravelsInTheAuthorizationHeaderOfEveryMethodAndOnlyWhenGiven()
    {
        using var server = Server();
        var post = WebRequest.Post(server.BaseUrl + "auth", new WebForm(), "tok-1");
        var get = WebRequest.Get(server.BaseUrl + "auth", "tok-2");
        var delete = WebRequest.Delete(server.BaseUrl + "auth", "tok-3");
        var plain = WebRequest.Get(server.BaseUrl + "auth");
        // All four must have arrived before the single step below, because a step hands over only
        // what is already queued.
        foreach (var r in new[] { post, get, delete, plain }) await r.Arrived.WaitAsync(Patience);
        _host.Step();

        Assert.Equal("POST [Bearer tok-1]", post.Text);
        Assert.Equal("GET [Bearer tok-2]", get.Text);
        Assert.Equal("DELETE [Bearer tok-3]", delete.Text);
        // A missing header is null and interpolates as nothing, so the empty brackets prove that
        // no Authorization header was sent.
        Assert.Equal("GET []", plain.Text);
        // The token is a secret: a call's description never shows it.
        var call = new WebCall("GET", "http://127.0.0.1/x", bearerToken: "secret-token");
        Assert.DoesNotContain("secret-token", call.ToString());
    }

    [Fact]
    public async Task PictureLimitsRefuseTooManyBytesOrTooLongASideBeforeDecoding()
    {
        using var server = Server();
        // The limits are the largest byte count, then the longest side. A 2×2 picture under a side
        // limit of 2 passes, so the side limit is inclusive.
        var fits = WebRequest.GetImage(server.BaseUrl + "image", new ImageLimits(1024, 2));
        // The byte limit is generous here, so only the 300-pixel side, over 256, can cause the
        // refusal.
        var wide = WebRequest.GetImage(server.BaseUrl + "big-image", new ImageLimits(256 * 1024, 256));
        // The reverse case: the sides of 2 fit well within 256, but no complete PNG fits in 10
        // bytes.
        var heavy = WebRequest.GetImage(server.BaseUrl + "image", new ImageLimits(10, 256));
        var text = WebRequest.GetImage(server.BaseUrl + "text", new ImageLimits(1024, 256));
        foreach (var r in new[] { fits, wide, heavy, text }) await r.Arrived.WaitAsync(Patience);
        _host.Step();

        Assert.NotNull(fits.Image);
        Assert.Null(wide.Image);
        Assert.Contains("300×20", wide.Error);
        Assert.Null(heavy.Image);
        Assert.Contains("too large", heavy.Error);
        Assert.Null(text.Image);
        Assert.NotNull(text.Error);
    }

    [Fact]
    public async Task GetOfTextAndOfAPicture()
    {
        using var server = Server();
        var text = WebRequest.Get(server.BaseUrl + "text");
        var image = WebRequest.GetImage(server.BaseUrl + "image");
        var notImage = WebRequest.GetImage(server.BaseUrl + "text");

        // This also steps a frame, which may already hand over either picture request if its
        // answer is in. The later step covers whichever is left, so nothing is asserted about
        // their IsDone in between.
        await Complete(text);
        await image.Arrived.WaitAsync(Patience);
        await notImage.Arrived.WaitAsync(Patience);
        _host.Step();

        Assert.Equal("Grüße, 5002", text.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("Grüße, 5002"), text.Bytes);
        Assert.Null(image.Error);
        Assert.NotNull(image.Image);
        Assert.Equal((2, 2), (image.Image!.Width, image.Image.Height));
        Assert.Equal(TwoByTwo().Pixels, image.Image.Pixels);
        Assert.Null(notImage.Image);
        Assert.StartsWith("The answer is not a picture", notImage.Error);
    }

    [Fact]
    public async Task AnErrorStatusGivesAnErrorTextAndTheBody()
    {
        using var server = Server();
        var request = WebRequest.Get(server.BaseUrl + "missing");
        await Complete(request);
        Assert.Equal("404 Not Found", request.Error);
        Assert.Equal(404, request.StatusCode);
        // An error status is still an answer: the body stays readable beside the error text,
        // unlike a failed connection, which leaves Text empty.
        Assert.Equal("no such page", request.Text);
    }

    [Fact]
    public async Task NoServerGivesEmptyTextAndAnError()
    {
        int closedPort = LoopbackServer.FreePort();
        var request = WebRequest.Get($"http://127.0.0.1:{closedPort}/GetDataWorld.php");
        await Complete(request);
        Assert.Equal("", request.Text);
        Assert.Empty(request.Bytes);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // No HTTP response came back, so there is no status code to report.
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public async Task ManyRequestsInFlightAllComplete()
    {
        using var server = new LoopbackServer((request, _) => LoopbackServer.Text("n=" + request.QueryString["n"]));
        // Each request carries its own number, so an answer given to the wrong request would show.
        // ToArray matters: the Select is lazy, and each later enumeration would otherwise send 24
        // new requests.
        var requests = Enumerable.Range(0, 24).Select(i => WebRequest.Get(server.BaseUrl + "GetLevelTopScore.php?n=" + i)).ToArray();
        await Task.WhenAll(requests.Select(r => r.Arrived)).WaitAsync(Patience);
        _host.Step();
        Assert.All(requests, r => Assert.True(r.IsDone));
        // Compared in the order of sending; the answers may arrive in any order.
        Assert.Equal(Enumerable.Range(0, 24).Select(i => "n=" + i), requests.Select(r => r.Text));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task RequestsToAServiceStillStartingWaitForItsStartAndOthersDoNot(bool starts)
    {
        int port = LoopbackServer.FreePort();
        string baseUrl = $"http://127.0.0.1:{port}/";
        using var transport = new HttpWebTransport();
        WebRequest.Transport = transport;
        var starting = new TaskCompletionSource();
        // The hold must be in place before the first Get to this address, and it covers addresses
        // under baseUrl only.
        transport.HoldUntil(baseUrl, starting.Task);

        // Nothing listens on the port yet: sent at once, this request would be refused.
        var held = WebRequest.Get(baseUrl + "time");
        // Goes to another port that has no listener. That it completes, with a refusal, shows the
        // transport is working while the held request still waits.
        var other = WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/time");
        await other.Arrived.WaitAsync(Patience);
        Assert.False(held.Arrived.IsCompleted);

        // The server has to listen on the reserved port before the start is reported, since the
        // held request is sent as soon as that task completes. In the failing case there is no
        // server, and using accepts the null.
        using var server = starts ? new LoopbackServer((_, _) => LoopbackServer.Text("up"), port) : null;
        if (starts) starting.SetResult();
        else starting.SetException(new InvalidOperationException("the service did not start"));
        await Complete(held);
        if (starts)
        {
            Assert.Null(held.Error);
            Assert.Equal("up", held.Text);
        }
        else Assert.False(string.IsNullOrEmpty(held.Error)); // a start that failed lets the request fail as usual
    }

    [Fact]
    public async Task AServerThatNeverAnswersTimesOut()
    {
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start(); // accepts connections (the backlog) and never answers
        // Port 0 lets the system choose, and the chosen port can be read only once the listener
        // has started.
        int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        // Far shorter than Patience, so it is the transport's own timeout that ends the wait.
        using var transport = new HttpWebTransport(timeout: TimeSpan.FromMilliseconds(300));
        WebRequest.Transport = transport;

        var request = WebRequest.Get($"http://127.0.0.1:{port}/time");
        await Complete(request);

        Assert.Equal("", request.Text);
        Assert.StartsWith("Request timed out", request.Error);
    }

    [Fact]
    public async Task AnOversizedAnswerIsRefused()
    {
        // 5000 ASCII characters make 5000 bytes, well over the 1024 allowed below; the refused
        // answer leaves no partial text.
        using var server = new LoopbackServer((_, _) => LoopbackServer.Text(new string('x', 5000)));
        using var transport = new HttpWebTransport(maxResponseBytes: 1024);
        WebRequest.Transport = transport;
        var request = WebRequest.Get(server.BaseUrl + "big");
        await Complete(request);
        Assert.Equal("", request.Text);
        Assert.Contains("too large", request.Error);
    }

    /// <summary>
    /// Covers an empty address, one that does not parse as absolute, and two well-formed ones whose
    /// scheme is not http or https.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    public void ABadAddressFailsWithoutReachingTheTransport(string url)
    {
        var scripted = WebRequest.UseScripted();
        var request = WebRequest.Get(url);
        // Even a failure known at once is held back until the next frame, so callers see the same
        // timing as for a real answer.
        Assert.False(request.IsDone);
        _host.Step();
        Assert.True(request.IsDone);
        Assert.StartsWith("Not a web address", request.Error);
        Assert.Equal("", request.Text);
        Assert.Empty(scripted.Calls);
    }

    [Fact]
    public void ScriptedAnswersByPatternArriveBetweenFramesEvenAtTimeScaleZero()
    {
        var scripted = WebRequest.UseScripted()
            .OnText("/GetDataWorld.php", "[]")
            .OnText("http://score.test/*.php", "generic")
            .OnText("PostData.php", "saved")
            .OnFailure("GetMyRank.php");
        scripted.Hold = true;
        // Handing over belongs to the frame, not to scaled time, so a paused game still gets its
        // answers.
        Time.TimeScale = 0f;

        var world = WebRequest.Get("http://score.test/GetDataWorld.php");
        var form = new WebForm();
        form.AddField("id", "Null");
        var post = WebRequest.Post("http://score.test/PostData.php", form);
        var other = WebRequest.Get("http://score.test/GetLoadData.php");
        var rank = WebRequest.Get("http://score.test/GetMyRank.php");
        var unknown = WebRequest.Get("http://elsewhere.test/");

        _host.Step(3);
        Assert.False(world.IsDone || post.IsDone || other.IsDone || rank.IsDone || unknown.IsDone);
        // Requests bound to fail are held as well: the scripted failure and the address that no
        // rule matches both count.
        Assert.Equal(5, scripted.HeldCount);

        scripted.ReleaseAll();
        Assert.False(world.IsDone); // delivered, not yet handed over
        _host.Step();

        // The last matching rule wins: the glob was added after "/GetDataWorld.php".
        Assert.Equal("generic", world.Text);
        // This rule was added after the glob, so it wins for PostData.php, while GetLoadData.php
        // matches nothing but the glob.
        Assert.Equal("saved", post.Text);
        Assert.Equal("generic", other.Text);
        Assert.Equal(("", "Cannot connect to destination host"), (rank.Text, rank.Error));
        Assert.Equal("", unknown.Text);
        Assert.NotNull(unknown.Error);
        Assert.Equal("id=Null", scripted.CallsTo("PostData.php").Single().BodyText);
        // Calls keeps the order of sending, so index 1 is the post, the second request made.
        Assert.Equal("Null", scripted.Calls[1].Form!.Get("id"));
    }

    [Fact]
    public void ATaskCanYieldTheRequestAndSeesTheAnswerInTheSameFrame()
    {
        WebRequest.UseScripted().OnText("time", "2026/12/23 10:00:00");
        var go = new GameObject("asker");
        var asker = go.AddComponent<Asker>();
        _host.Step();                       // Start: the request goes out
        Assert.Null(asker.Answer);
        _host.Step();                       // handed over at the frame's start, the task resumes after Update
        Assert.Equal("2026/12/23 10:00:00", asker.Answer);
        // Start runs in frame 1 and sends the request; the answer is handed over and the coroutine
        // resumed within frame 2, with no extra frame lost.
        Assert.Equal(2, asker.AnsweredOnFrame);
    }

    [Fact]
    public void ADisposedRequestDropsItsAnswer()
    {
        var scripted = WebRequest.UseScripted().OnText("a", "body");
        scripted.Hold = true;
        var request = WebRequest.Get("http://x.test/a");
        // Disposed while the answer is still held, so the release below delivers to a request
        // nobody wants any more.
        request.Dispose();
        scripted.ReleaseAll();
        _host.Step();
        // A dropped request still ends up done, so code that waits on IsDone is not left waiting.
        Assert.True(request.IsDone);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void AFreshHostGoesBackToTheRealTransport()
    {
        WebRequest.UseScripted();
        // The class's own Dispose runs after the test and disposes this host a second time, so
        // GameHost.Dispose must tolerate being repeated.
        _host.Dispose();
        using var next = new GameHost();
        Assert.IsType<HttpWebTransport>(WebRequest.Transport);
    }

    /// <summary>
    /// Sends a request from a coroutine and notes the text and the frame in which it resumed.
    /// </summary>
    public sealed class Asker : Behaviour
    {
        public string? Answer;
        public int AnsweredOnFrame;

        protected internal override void Start() => StartCoroutine(Ask());

        private IEnumerator Ask()
        {
            var request = WebRequest.Get("http://time.test/time");
            // Suspends the coroutine until the request is done, so Text can be read straight
            // afterwards.
            yield return request;
            Answer = request.Text;
            AnsweredOnFrame = Time.FrameCount;
        }
    }
}
