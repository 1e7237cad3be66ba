/*
 * Holds the fixed answers to request heads that are refused before the HTTP parser sees them.
 * RequestHeadGuard.AnswerAsync turns one into a problem body, logs its status and detail, and
 * tells the client that the connection closes. The instances are immutable and shared by all
 * connections, and their texts carry nothing taken from the request.
 */
namespace Lootline.Server.Hosting;

/// <summary>
/// Why a request head is refused before the web server reads it, with the problem answer's status, title and
/// detail. Where the service's own middleware refuses the same thing (see <see cref="RequestPipeline"/>), the
/// texts are the same, so a client sees one answer whichever of the two met the request first.
/// </summary>
internal sealed record HeadRefusal(int Status, string Title, string Detail)
{
    public static readonly HeadRefusal ControlCharacter = new(StatusCodes.Status400BadRequest, "Invalid request",
        "The address holds a control character (such as NUL).");

    /// <summary>
    /// For example, é in an address has to arrive as %C3%A9.
    /// </summary>
    public static readonly HeadRefusal NotAscii = new(StatusCodes.Status400BadRequest, "Invalid request",
        "The request line may hold only ASCII characters; percent-encode the others in the address.");

    public static readonly HeadRefusal MalformedRequestLine = new(StatusCodes.Status400BadRequest, "Invalid request",
        "The request line is not of the form 'METHOD /address HTTP/1.1'.");

    /// <summary>
    /// Names only the 1.x versions because a TLS connection that agreed on HTTP/2 bypasses these
    /// checks.
    /// </summary>
    public static readonly HeadRefusal UnknownVersion = new(StatusCodes.Status505HttpVersionNotsupported, "HTTP version not supported",
        "The service speaks HTTP/1.1 and HTTP/1.0.");

    /// <summary>
    /// For example, 'OPTIONS *' fits, 'GET *' does not.
    /// </summary>
    public static readonly HeadRefusal MethodDoesNotFit = new(StatusCodes.Status405MethodNotAllowed, "Method not allowed",
        "This form of address goes only with another method: '*' with OPTIONS, 'host:port' with CONNECT; addresses start with '/'.");

    public static readonly HeadRefusal BadHeaderCharacter = new(StatusCodes.Status400BadRequest, "Invalid request",
        "A header holds a NUL, a lone carriage return or a character that is not ASCII.");

    public static readonly HeadRefusal MalformedHeader = new(StatusCodes.Status400BadRequest, "Invalid request",
        "A header line is not of the form 'Name: value'.");

    /// <summary>
    /// The text covers both none and several; HTTP/1.0 does not require the header.
    /// </summary>
    public static readonly HeadRefusal HostMissing = new(StatusCodes.Status400BadRequest, "Invalid request",
        "An HTTP/1.1 request needs exactly one Host header.");

    public static readonly HeadRefusal BadHost = new(StatusCodes.Status400BadRequest, "Invalid request",
        "The Host header must be a host name or address, with an optional port.");

    /// <summary>
    /// Differing lengths would leave it unclear where the body ends and the next request begins.
    /// </summary>
    public static readonly HeadRefusal BadContentLength = new(StatusCodes.Status400BadRequest, "Invalid request",
        "The request needs at most one Content-Length, a whole number of bytes.");

    /// <summary>
    /// Without chunked as the last coding, nothing marks the end of a request body.
    /// </summary>
    public static readonly HeadRefusal NotChunked = new(StatusCodes.Status400BadRequest, "Invalid request",
        "A request body with a Transfer-Encoding must end in the chunked coding.");

    public static readonly HeadRefusal EndedEarly = new(StatusCodes.Status400BadRequest, "Invalid request",
        "The request ended before its headers did.");

    /// <summary>
    /// Counts the address alone; RequestHeadGuard.MaxRequestLineBytes leaves 1024 bytes more for
    /// the method and version.
    /// </summary>
    public static readonly HeadRefusal AddressTooLong = new(StatusCodes.Status414UriTooLong, "Address too long",
        $"The address (path and query) may hold at most {RequestPipeline.MaxTargetLength} characters.");

    /// <summary>
    /// The web server's own limit is set to four times this number, so this answer comes first.
    /// </summary>
    public static readonly HeadRefusal HeadersTooLarge = new(StatusCodes.Status431RequestHeaderFieldsTooLarge, "Headers too large",
        $"The request's headers may hold at most {RequestPipeline.MaxHeaderBytes} bytes.");

    /// <summary>
    /// The web server's own timeout runs two seconds longer than HeadTimeout (32 against 30 by
    /// default), which leaves time for this answer.
    /// </summary>
    public static readonly HeadRefusal TooSlow = new(StatusCodes.Status408RequestTimeout, "Request not read",
        "The request's headers came too slowly; send it again.");
}
