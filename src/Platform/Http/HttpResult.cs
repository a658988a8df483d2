namespace Brightmoor.Platform.Http;

/// <summary>How an <see cref="HttpRequest"/> ended.</summary>
public enum HttpResult
{
    /// <summary>Not sent yet, or under way.</summary>
    InProgress,

    /// <summary>The server answered with a status below 400.</summary>
    Success,

    /// <summary>No answer: no connection, a bad address, a time-out, a dropped connection or an abort. The status is 0.</summary>
    NetworkError,

    /// <summary>The server answered with a status of 400 or more; the body is still there.</summary>
    HttpError,
}
