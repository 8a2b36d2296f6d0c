using System.Diagnostics;
using Tintsmith.Engine;

namespace Tintsmith.Content.Tests;

public static class Wait
{
    /// <summary>Polls like a per-frame task would, with a hang guard.</summary>
    public static void For(AsyncOperation op, float seconds = 10, Action eachPoll = null)
    {
        var clock = Stopwatch.StartNew();
        while (!op.isDone)
        {
            eachPoll?.Invoke();
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), $"not done within {seconds} s");
            Thread.Sleep(1);
        }
        eachPoll?.Invoke();
    }

    public static WebRequest Get(string url, Action<WebRequest> setUp = null, float seconds = 10)
    {
        var request = WebRequest.Get(url);
        setUp?.Invoke(request);
        Wait.For(request.SendWebRequest(), seconds);
        return request;
    }
}
