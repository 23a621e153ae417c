/*
 * Maps a numeric status code to its phrase through a single switch, with no state.
 */
namespace Store;

/// <summary>Reason phrases of the status codes this store sends.</summary>
internal static class HttpStatus
{
    /// <summary>
    /// A code outside the list does not fail but gets a phrase made from its number: 418 gives
    /// "Status 418".
    /// </summary>
    public static string Reason(int status) => status switch
    {
        200 => "OK",
        206 => "Partial Content",
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        413 => "Content Too Large",
        416 => "Range Not Satisfiable",
        429 => "Too Many Requests",
        431 => "Request Header Fields Too Large",
        500 => "Internal Server Error",
        501 => "Not Implemented",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "Status " + status,
    };
}
