namespace Korvel;

/// <summary>Body of every analytics server answer; absent fields keep their zero values.</summary>
public class Response
{
    public int status;
    public string? message;
}

public class SessionStartResponse : Response
{
    public const int STATUS_OK = 0;
    public const int STATUS_REDIRECT = 1;
    public string? sessionId;
    public string? baseUrl;
}

public class GetPropertiesResponse<T> : Response
{
    public T? clientData;
}

/// <summary>A request waiting in the pending queue.</summary>
public sealed class UrlEntry
{
    public string url = "";
    public int retryCount;
}
