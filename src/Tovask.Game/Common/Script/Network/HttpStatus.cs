namespace tovask;

/// <summary>The status codes the HTTP request layer writes into the envelopes it makes itself.</summary>
public enum HttpStatus
{
    Ok = 200,
    BadRequest = 400,
    Forbidden = 403,
    NotFound = 404,
    ServerException = 500,
    ServerMaintenance = 503,
    Unknown = 9999,
    Timeout = 10000,
}
