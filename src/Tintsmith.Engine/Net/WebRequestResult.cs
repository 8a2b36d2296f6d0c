namespace Tintsmith.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No usable answer: no connection, a dropped connection, a time limit passed.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (see <see cref="WebRequest.responseCode"/>).</summary>
    ProtocolError,
    /// <summary>The answer arrived but cannot be used: larger than the request's size limit.</summary>
    DataError,
}
