using Tintsmith.ContentHosting;
using Tintsmith.Engine;

namespace Tintsmith.Content.Tests;

/// <summary>The content server hosted in this process over the shipped content folder, as the app will host it.</summary>
public sealed class ContentServerTests
{
    [Fact]
    public async Task The_shipped_folder_is_served_on_loopback_with_lengths_and_its_packages_load_after_download()
    {
        var shipped = ContentFolder.Shipped();
        Assert.Equal(Path.Combine(Repo.Assets, "content"), shipped);
        await using var host = await ContentHost.StartAsync(shipped);
        Assert.StartsWith("http://127.0.0.1:", host.BaseUrl);

        using var http = new HttpClient();
        foreach (var file in new[] { "zorvsetup2020/dlc.json", "zorvsetup2020/mp-5.dlc" })
        {
            using var answer = await http.GetAsync(host.BaseUrl + file, HttpCompletionOption.ResponseHeadersRead);
            Assert.Equal(new FileInfo(Path.Combine(shipped, file)).Length, answer.Content.Headers.ContentLength);
        }
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(host.BaseUrl + "zorvsetup2020/../../README.md")).StatusCode);

        var request = Wait.Get(host.BaseUrl + "zorvsetup2020/mp-5.dlc");
        Assert.Equal(WebRequestResult.Success, request.result);
        using var temp = new TempDir();
        File.WriteAllBytes(temp.File("mp-5.dlc"), request.downloadHandler.data);
        var record = ModelRecords.Load(temp.File("mp-5.dlc"), PackageNames.RecordName("MP-5"));
        Assert.Equal("MP-5", record?.modelName);
    }

    [Fact]
    public async Task A_content_folder_that_does_not_exist_is_refused_at_start()
    {
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentHost.StartAsync(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid())));
    }
}
