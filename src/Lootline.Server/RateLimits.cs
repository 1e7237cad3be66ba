using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Claims;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Lootline.Server;

/// <summary>
/// The framework's rate limiter: sign-ins and recovery attempts per client address, writes per signed-in
/// user. Each server counts on its own (a client spread over several servers gets each one's allowance).
/// </summary>
public static class RateLimits
{
    public const string SignIn = "sign-in";
    public const string Recover = "recover";
    public const string Writes = "writes";

    public static IServiceCollection AddGameRateLimits(this IServiceCollection services, RateLimitOptions limits)
    {
        services.AddRateLimiter(o =>
        {
            o.AddPolicy(SignIn, http => Window(ByAddress(http), limits.SignInsPerMinute, TimeSpan.FromMinutes(1)));
            o.AddPolicy(Recover, http => Window(ByAddress(http), limits.RecoveriesPer10Minutes, TimeSpan.FromMinutes(10)));
            // The user id is there only once authentication has filled http.User; without it the
            // write counts against the address.
            o.AddPolicy(Writes, http => Window(http.User.FindFirstValue(ClaimTypes.NameIdentifier) ?? ByAddress(http),
                limits.WritesPerMinute, TimeSpan.FromMinutes(1)));
            o.OnRejected = async (ctx, ct) =>
            {
                var http = ctx.HttpContext;
                http.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                // Rounded up so a client that obeys it does not return early: 12.2 seconds becomes
                // 13.
                if (ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    http.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                await Results.Problem("Too many requests from this client; wait a moment and try again.", statusCode: 429,
                    title: "Too many requests").ExecuteAsync(http);
            };
        });
        return services;
    }

    private static string ByAddress(HttpContext http) => AddressKey(http.Connection.RemoteIpAddress);

    /// <summary>
    /// The key a client address counts under: an IPv4 address as it is, an IPv6 address by its /64 (one
    /// household or host is given a whole /64 and may pick any address in it).
    /// </summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>
    /// Max keeps a setting of 0 or less from reaching the limiter, which rejects such a limit; one
    /// request per window still passes.
    /// </summary>
    private static RateLimitPartition<string> Window(string key, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = window,
            QueueLimit = 0,
        });
}
