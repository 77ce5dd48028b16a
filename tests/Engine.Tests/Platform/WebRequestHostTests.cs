/*
 * Checks how a coroutine that yields a WebRequest is resumed. Fetcher sends the request, yields it
 * and records what it saw, on which thread and in which frame. The test holds the server's reply
 * back, releases it, then steps the headless host by hand, so it can tell the end of the transfer
 * from the frame that hands it over.
 */
using System.Collections;

namespace Jingluo.Engine.Tests.Platform;

public class WebRequestHostTests
{
    sealed class Fetcher : Behaviour
    {
        public string url = "";
        public WebRequest? request;
        public string? seenText;
        public int resumedOnThread;
        /// <summary>
        /// Starts at -1 so that a coroutine that never resumed cannot match a frame number.
        /// </summary>
        public int resumedInFrame = -1;

        public IEnumerator Fetch()
        {
            request = WebRequest.Get(url).Send();
            yield return request;
            seenText = request.text;
            resumedOnThread = Environment.CurrentManagedThreadId;
            resumedInFrame = Time.frameCount;
        }
    }

    [Fact]
    public void A_coroutine_waiting_on_a_request_resumes_on_the_main_thread_in_the_frame_after_the_reply()
    {
        using var host = new HeadlessHost();
        using var replyAllowed = new ManualResetEventSlim();
        using var server = new TestHttpServer(_ =>
        {
            // Blocking here keeps the request in flight during the first three frames.
            replyAllowed.Wait(TimeSpan.FromSeconds(30));
            return TestHttpReply.Text(200, "pong");
        });
        var fetcher = new GameObject("fetcher").AddComponent<Fetcher>();
        fetcher.url = server.Url("/ping");
        fetcher.StartCoroutine(fetcher.Fetch());

        host.Step(3);
        Assert.NotNull(fetcher.request);
        Assert.Null(fetcher.seenText);
        replyAllowed.Set();
        Assert.True(fetcher.request.WaitForTransfer(TimeSpan.FromSeconds(30)));
        // The reply has arrived on a pool thread, but nothing the component sees changes before a frame runs.
        Assert.Null(fetcher.seenText);

        // Read before the step, so a resume in any later frame fails too: from frame 3, only 4
        // passes.
        int frame = Time.frameCount;
        host.Step();
        Assert.Equal("pong", fetcher.seenText);
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.resumedOnThread);
        Assert.Equal(frame + 1, fetcher.resumedInFrame);
    }
}
