namespace Tintsmith.Engine;

/// <summary>A sent web request as something a coroutine can wait for.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    public readonly WebRequest webRequest;

    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public override bool isDone => webRequest.isDone;
    public override float progress => webRequest.downloadProgress;
}
