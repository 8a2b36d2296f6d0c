using System.Text;

namespace Tintsmith.Engine;

/// <summary>The body of a finished web request, as bytes or as UTF-8 text.</summary>
public sealed class DownloadHandler
{
    byte[] bytes = [];
    string? decoded;

    internal void Set(byte[]? body)
    {
        bytes = body ?? [];
        decoded = null;
    }

    public byte[] data => bytes;

    public string text => decoded ??= DecodeText(bytes);

    /// <summary>UTF-8, with a byte order mark dropped: a catalog saved by a text editor often has one.</summary>
    static string DecodeText(byte[] body)
    {
        var span = body.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
