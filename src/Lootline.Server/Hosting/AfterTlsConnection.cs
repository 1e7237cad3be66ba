using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Lootline.Server.Hosting;

/// <summary>
/// A TLS connection as its TLS step and the HTTP parser after it see it: when the TLS step hands on its
/// decrypted pipe, the parser gets it through a <see cref="RequestHeadReader"/> (unless the client and the
/// server agreed on HTTP/2). Everything else is the connection's own.
/// </summary>
internal sealed class AfterTlsConnection(ConnectionContext connection, RequestHeadGuard guard) : ConnectionContext
{
    private readonly IDuplexPipe encrypted = connection.Transport;
    private IDuplexPipe transport = connection.Transport;

    public override IDuplexPipe Transport
    {
        get => transport;
        set => transport = ReferenceEquals(value, encrypted) || IsHttp2() ? value : new RequestHeadReader(value, guard);
    }

    public override string ConnectionId { get => connection.ConnectionId; set => connection.ConnectionId = value; }

    public override IFeatureCollection Features => connection.Features;

    public override IDictionary<object, object?> Items { get => connection.Items; set => connection.Items = value; }

    public override CancellationToken ConnectionClosed { get => connection.ConnectionClosed; set => connection.ConnectionClosed = value; }

    public override EndPoint? LocalEndPoint { get => connection.LocalEndPoint; set => connection.LocalEndPoint = value; }

    public override EndPoint? RemoteEndPoint { get => connection.RemoteEndPoint; set => connection.RemoteEndPoint = value; }

    public override void Abort() => connection.Abort();

    public override void Abort(ConnectionAbortedException abortReason) => connection.Abort(abortReason);

    public override ValueTask DisposeAsync() => ValueTask.CompletedTask; // the connection is the web server's to dispose

    private bool IsHttp2() => Features.Get<ITlsApplicationProtocolFeature>()?.ApplicationProtocol.Span.SequenceEqual("h2"u8) == true;
}
