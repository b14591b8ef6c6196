/*
 * Exercises the cache through MakeAhead, which runs makers on workers, and through the requests
 * and removals that follow. Makers add content through the cache object handed to them, and its
 * results must be visible to whatever is asked of the main cache next. Factories that throw or
 * return a distinct value reveal whether a request was served from the cache or made anew.
 */
using Curbside.Platform.Content;

namespace Curbside.Platform.Tests.Content;

/// <summary>The content cache's rules beyond "made once": content made ahead on workers, and content let go.</summary>
public class ContentCacheTests
{
    [Fact]
    public void ContentMadeAhead_IsWhatTheFirstRequestGets_AndWhatWasHereAlreadyStays()
    {
        var cache = new ContentCache();
        var kept = cache.GetOrCreate("kept", () => new object());
        object? madeAhead = null;
        // The second maker offers a new object under a key that is already filled; the object
        // stored earlier has to win.
        cache.MakeAhead(
            c => madeAhead = c.GetOrCreate("ahead", () => new object()),
            c => c.GetOrCreate("kept", () => new object()));

        // The factory throws if it runs, so a normal return proves that the content was already
        // there.
        var got = cache.GetOrCreate<object>("ahead", () => throw new InvalidOperationException("made again"));
        Assert.Same(madeAhead, got);
        Assert.Same(kept, cache.GetOrCreate<object>("kept", () => throw new InvalidOperationException("made again")));
        Assert.Equal(2, cache.Count);
    }

    [Theory]
    [InlineData("contains")]
    [InlineData("count")]
    [InlineData("keys")]
    [InlineData("remove")]
    public void EveryQuestion_SeesWhatWasMadeAhead(string question)
    {
        var cache = new ContentCache();
        var gate = new ManualResetEventSlim();
        cache.MakeAhead(c =>
        {
            // Still painting when the question comes: the question waits for it.
            gate.Wait(TimeSpan.FromSeconds(5));
            c.GetOrCreate("ahead", () => "made");
        });
        // Opened only just before the question, so the maker may well be unfinished when the cache
        // is asked.
        gate.Set();
        var answer = question switch
        {
            "contains" => cache.Contains("ahead"),
            "count" => cache.Count == 1,
            "keys" => cache.Keys.Contains("ahead"),
            _ => cache.Remove("ahead") is "made" && !cache.Contains("ahead"),
        };
        Assert.True(answer);
    }

    [Fact]
    public void AMakerThatFails_OnlyMeansItsContentIsMadeOnRequest_TheOthersStillCount()
    {
        var cache = new ContentCache();
        cache.MakeAhead(
            c =>
            {
                // This entry is complete before the throw, yet it is dropped with its failed
                // maker. The fault does not reach the later request, which simply makes "half"
                // itself.
                c.GetOrCreate("half", () => "ahead");
                throw new InvalidOperationException("painter fault");
            },
            c => c.GetOrCreate("other", () => "ahead"));

        Assert.Equal("on request", cache.GetOrCreate("half", () => "on request"));
        Assert.Equal("ahead", cache.GetOrCreate("other", () => "on request"));
    }

    [Fact]
    public void RemovedContent_IsMadeAfreshOnTheNextRequest()
    {
        var cache = new ContentCache();
        var first = cache.GetOrCreate("map", () => new object());
        Assert.Same(first, cache.Remove("map"));
        // Removing an absent key gives null and does not throw.
        Assert.Null(cache.Remove("map"));
        Assert.NotSame(first, cache.GetOrCreate("map", () => new object()));
    }
}
