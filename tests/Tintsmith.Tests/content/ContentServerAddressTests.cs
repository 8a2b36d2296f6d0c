/*
 * Checks the base address a ContentServerAddress reports, first when it is built from a string or
 * null, then when it wraps a task that is still running. The second test ends that task by hand in
 * one of four ways, so the same object is read before and after.
 */
namespace Tintsmith.Tests;

/// <summary>The content server's address as a host hands it to the scene: named, the build's, or settled once a server has started.</summary>
public sealed class ContentServerAddressTests
{
    /// <summary>
    /// The first row gains a slash, the second already ends in one and keeps it, and null falls
    /// back to the build's address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:41234", "http://127.0.0.1:41234/")]
    [InlineData("https://content.example/base/", "https://content.example/base/")]
    [InlineData(null, ContentServerAddress.BUILD_BASE_ADDRESS)]
    public void A_named_address_is_settled_at_once_with_its_closing_slash(string named, string expected)
    {
        var address = new ContentServerAddress(named);
        Assert.True(address.IsSettled);
        Assert.Equal(expected, address.BaseAddress);
    }

    [Theory]
    [InlineData("started", "http://127.0.0.1:5000/")]
    [InlineData("no address", ContentServerAddress.BUILD_BASE_ADDRESS)]
    [InlineData("failed", ContentServerAddress.BUILD_BASE_ADDRESS)]
    [InlineData("cancelled", ContentServerAddress.BUILD_BASE_ADDRESS)]
    public void A_server_still_starting_keeps_it_unsettled_until_its_start_ends_either_way(string outcome, string expected)
    {
        var starting = new TaskCompletionSource<string>();
        var address = ContentServerAddress.WhenStarted(starting.Task);
        Assert.False(address.IsSettled);
        // Reading the address early gives the build's one; it neither blocks nor returns null.
        Assert.Equal(ContentServerAddress.BUILD_BASE_ADDRESS, address.BaseAddress);

        switch (outcome)
        {
            case "started": starting.SetResult("http://127.0.0.1:5000"); break;
            case "no address": starting.SetResult(null); break;
            case "failed": starting.SetException(new IOException("port taken")); break;
            case "cancelled": starting.SetCanceled(); break;
        }
        // Asserted with no wait after the task ends, so settling must not lag behind its
        // completion.
        Assert.True(address.IsSettled);
        Assert.Equal(expected, address.BaseAddress);
    }

}
