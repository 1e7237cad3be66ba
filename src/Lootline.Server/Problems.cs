using Microsoft.AspNetCore.Http.HttpResults;

namespace Lootline.Server;

/// <summary>The service's refusals: problem answers (RFC 9457) with a message a player or a developer can act on.</summary>
public static class Problems
{
    public static ProblemHttpResult BadRequest(string detail) => TypedResults.Problem(detail, statusCode: 400, title: "Invalid request");

    public static ProblemHttpResult NotFound(string detail) => TypedResults.Problem(detail, statusCode: 404, title: "Not found");

    public static ProblemHttpResult TooLarge(string detail) => TypedResults.Problem(detail, statusCode: 413, title: "Request too large");

    public static ProblemHttpResult QuotaReached(string detail) => TypedResults.Problem(detail, statusCode: 403, title: "Storage quota reached");
}
