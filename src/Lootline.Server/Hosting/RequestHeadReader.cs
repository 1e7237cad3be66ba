using System.Buffers;
using System.Diagnostics;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;
using System.Text;

namespace Lootline.Server.Hosting;

/// <summary>
/// The web server's view of one connection's bytes, with each request head held back until it has arrived
/// whole and passed the checks of <see cref="RequestHeadGuard"/>. In order, for every request on the connection:
/// <list type="number">
/// <item>Once the web server has taken the previous request to its last byte, the next head is looked at as it
/// arrives; empty lines before it pass at once (the web server skips them). Its first byte starts the head
/// time-out.</item>
/// <item>The request line and the headers are checked byte by byte and counted, but never copied: they stay
/// in the connection's own buffer, and the web server sees none of them until the blank line has come.</item>
/// <item>A bad head (a control character, too long, too slow, ended early) is answered here with a problem
/// and the connection ends; the web server only sees the connection close.</item>
/// <item>A good head passes untouched, and so does its body, whose framing (Content-Length, or chunks with
/// their extensions and trailers) is followed only to find where the next head starts.</item>
/// </list>
/// Anything the checks do not understand (an upgrade, CONNECT, the HTTP/2 preface, a framing they cannot
/// follow) turns them off for the rest of the connection: the web server then decides, with its own limits.
/// </summary>
internal sealed class RequestHeadReader : PipeReader, IDuplexPipe
{
    private const int MaxChunkLineBytes = 4096;
    private const long MaxDigitsValue = long.MaxValue / 16;

    private readonly IDuplexPipe transport;
    private readonly PipeReader inner;
    private readonly RequestHeadGuard guard;

    // Offsets counted from the connection's first byte.
    private long start;          // the first byte the transport still holds (all before it is consumed)
    private long scanned;        // bytes the checks have looked at
    private long exposed;        // bytes the web server may see
    private long examined;       // bytes the transport was told are examined (this may never go back)
    private long serverExamined; // bytes the web server has examined
    private ReadOnlySequence<byte> held; // the transport's buffer of the last read, valid until the next AdvanceTo

    private Stage stage = Stage.BetweenRequests;
    private bool passThrough;    // the checks are off: the web server sees every byte as it comes
    private bool direct;         // ... and its positions can go straight to the transport
    private bool finished;       // a refusal was answered: the web server sees the end of the connection
    private HeadRefusal? pendingRefusal;
    private long lastRequestEnd;
    private bool requestEnded;
    private bool holding;        // a read of the transport not yet advanced

    private long headStartedAt;  // Stopwatch timestamp of the head's first wait for more bytes (0: none yet)
    private ITimer? timer;
    private bool timerArmed;
    private int timerFired;
    private int serverCanceled;

    // The head being read.
    private int lineBytes;
    private int headerBytes;
    private bool pendingCr;
    private int spaces;
    private int methodBytes;
    private ulong method;        // the method's first eight bytes
    private ulong version;       // the last eight bytes after the last space
    private ulong target;        // the address's first eight bytes, letters in lower case
    private int targetBytes;
    private int versionBytes;
    private int nameBytes;
    private HeaderName name;
    private NameBuffer nameBuffer;
    private ValueBuffer valueBuffer;
    private int valueBytes;
    private int hosts;
    private int contentLengths;
    private long contentLength;
    private bool contentLengthBad;
    private int transferEncodings;
    private bool chunked;
    private bool transferEncodingUnread;
    private bool upgrade;
    private bool http10;

    // The body being followed.
    private long remaining;
    private long chunkSize;
    private int chunkDigits;
    private int chunkLineBytes;
    private int trailerBytes;

    public RequestHeadReader(IDuplexPipe transport, RequestHeadGuard guard)
    {
        this.transport = transport;
        inner = transport.Input;
        this.guard = guard;
    }

    private enum Stage
    {
        BetweenRequests, RequestLine, HeaderLineStart, HeaderName, HeaderValue, BlankLineEnd,
        Body, ChunkSize, ChunkExtension, ChunkSizeEnd, ChunkData, ChunkDataCr, ChunkDataLf,
        TrailerLineStart, TrailerLine, TrailerBlankEnd,
    }

    /// <summary>The headers whose values the checks need: the framing, the host and upgrades.</summary>
    private enum HeaderName { Other, ContentLength, TransferEncoding, Host, Upgrade, Connection }

    [InlineArray(24)]
    private struct NameBuffer { private byte first; }

    [InlineArray(128)]
    private struct ValueBuffer { private byte first; }

    PipeReader IDuplexPipe.Input => this;

    public PipeWriter Output => transport.Output;

    /// <summary>Whether the checks still follow the connection (they stop after a refusal or at what they do not understand).</summary>
    internal bool Checking => !passThrough && !finished;

    private bool HeadPending => stage is Stage.RequestLine or Stage.HeaderLineStart or Stage.HeaderName or Stage.HeaderValue or Stage.BlankLineEnd;

    public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default)
    {
        if (direct) return await inner.ReadAsync(cancellationToken);
        if (finished) return new ReadResult(default, false, true);
        if (pendingRefusal != null) return await RefuseAsync(pendingRefusal);
        while (true)
        {
            var result = await inner.ReadAsync(cancellationToken);
            held = result.Buffer;
            holding = true;
            if (passThrough) return result;
            var stoppedByServer = false;
            if (result.IsCanceled)
            {
                if (Interlocked.Exchange(ref serverCanceled, 0) == 1)
                {
                    // the web server stops waiting (its idle time-out, a shut-down) while a head is half read:
                    // it would have answered that head 408 itself had it seen it
                    if (HeadPending) return await RefuseAsync(HeadRefusal.TooSlow);
                    stoppedByServer = true;
                }
                else if (Interlocked.Exchange(ref timerFired, 0) == 1 && HeadPending)
                {
                    var left = guard.HeadTimeout - Stopwatch.GetElapsedTime(headStartedAt);
                    if (left <= TimeSpan.FromMilliseconds(20)) return await RefuseAsync(HeadRefusal.TooSlow);
                    Arm(left);
                }
            }
            var refusal = Scan(result.IsCompleted);
            if (refusal != null) return await RefuseAsync(refusal);
            if (passThrough) return new ReadResult(held, stoppedByServer, result.IsCompleted);
            var end = start + held.Length;
            if (exposed > serverExamined || stoppedByServer)
                return new ReadResult(held.Slice(0, exposed - start), stoppedByServer, result.IsCompleted && exposed == end);
            if (result.IsCompleted || (stage == Stage.BetweenRequests && start < lastRequestEnd))
            {
                // the web server wants more than the request it was given, by its own framing, or the client
                // has gone with bytes the checks cannot place: the web server decides
                passThrough = exposed < end;
                return new ReadResult(passThrough ? held : held.Slice(0, exposed - start), false, result.IsCompleted);
            }
            if (HeadPending)
            {
                if (headStartedAt == 0) headStartedAt = Stopwatch.GetTimestamp();
                Arm(guard.HeadTimeout - Stopwatch.GetElapsedTime(headStartedAt));
            }
            AdvanceTransport(held.Start, start, start + held.Length); // nothing new for the web server: wait for more bytes
        }
    }

    public override bool TryRead(out ReadResult result)
    {
        if (direct) return inner.TryRead(out result);
        if (finished)
        {
            result = new ReadResult(default, false, true);
            return true;
        }
        result = default;
        if (pendingRefusal != null || !inner.TryRead(out var read)) return false;
        held = read.Buffer;
        holding = true;
        if (passThrough)
        {
            result = read;
            return true;
        }
        pendingRefusal = Scan(read.IsCompleted);
        if (pendingRefusal == null && (passThrough || exposed > serverExamined || read.IsCompleted))
        {
            result = passThrough ? new ReadResult(held, false, read.IsCompleted)
                : new ReadResult(held.Slice(0, exposed - start), false, read.IsCompleted && exposed == start + held.Length);
            return true;
        }
        AdvanceTransport(held.Start, start, Math.Max(examined, start));
        return false; // the refusal, if any, is answered by the next ReadAsync
    }

    public override void AdvanceTo(SequencePosition consumed) => AdvanceTo(consumed, consumed);

    public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
    {
        if (direct)
        {
            inner.AdvanceTo(consumed, examined);
            return;
        }
        if (finished) return; // the web server was handed the end of the connection, not a buffer
        var consumedAt = start + held.Slice(0, consumed).Length;
        serverExamined = start + held.Slice(0, examined).Length;
        if (passThrough && serverExamined >= this.examined) direct = true;
        AdvanceTransport(consumed, consumedAt, serverExamined);
    }

    public override void CancelPendingRead()
    {
        Volatile.Write(ref serverCanceled, 1);
        inner.CancelPendingRead();
    }

    public override void Complete(Exception? exception = null)
    {
        timer?.Dispose();
        inner.Complete(exception);
    }

    public override async ValueTask CompleteAsync(Exception? exception = null)
    {
        timer?.Dispose();
        await inner.CompleteAsync(exception);
    }

    /// <summary>Advances the transport, never telling it less was examined than before (a pipe refuses that).</summary>
    private void AdvanceTransport(SequencePosition consumed, long consumedAt, long examinedAt)
    {
        if (examinedAt < examined) examinedAt = examined;
        inner.AdvanceTo(consumed, held.GetPosition(examinedAt - start));
        holding = false;
        examined = examinedAt;
        start = consumedAt;
    }

    private void Arm(TimeSpan left)
    {
        timer ??= TimeProvider.System.CreateTimer(static s => ((RequestHeadReader)s!).OnTimer(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        timer.Change(left > TimeSpan.Zero ? left : TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        timerArmed = true;
    }

    private void Disarm()
    {
        if (!timerArmed) return;
        timer!.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        timerArmed = false;
        Volatile.Write(ref timerFired, 0);
    }

    private void OnTimer()
    {
        Volatile.Write(ref timerFired, 1);
        inner.CancelPendingRead();
    }

    /// <summary>Answers the refusal, lets the client's remaining bytes drain for a moment, and ends the connection for the web server.</summary>
    private async ValueTask<ReadResult> RefuseAsync(HeadRefusal refusal)
    {
        finished = true;
        pendingRefusal = null;
        Disarm();
        if (holding) inner.AdvanceTo(held.End);
        holding = false;
        held = default;
        await guard.AnswerAsync(transport.Output, refusal);
        await DrainAsync();
        return new ReadResult(default, false, true);
    }

    /// <summary>
    /// Reads and drops what the client still sends, for a short while: closing with unread bytes would reset
    /// the connection, and the client could lose the answer before it reads it.
    /// </summary>
    private async Task DrainAsync()
    {
        using var patience = new CancellationTokenSource(RequestHeadGuard.DrainTime);
        long dropped = 0;
        try
        {
            while (dropped < RequestHeadGuard.DrainBytes)
            {
                var result = await inner.ReadAsync(patience.Token);
                dropped += result.Buffer.Length;
                inner.AdvanceTo(result.Buffer.End);
                if (result.IsCompleted || result.IsCanceled) break;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException
            or Microsoft.AspNetCore.Connections.ConnectionResetException)
        {
            // the client went, or took too long: either way the connection ends now
        }
    }

    /// <summary>Looks at the bytes not yet looked at; returns a refusal when the head is bad.</summary>
    private HeadRefusal? Scan(bool completed)
    {
        var end = start + held.Length;
        if (scanned < end && (stage != Stage.BetweenRequests || start >= lastRequestEnd))
        {
            foreach (var memory in held.Slice(scanned - start))
            {
                var i = 0;
                var refusal = Step(memory.Span, ref i);
                scanned += i;
                if (refusal != null) return refusal;
                if (passThrough) return null;
                if (requestEnded)
                {
                    // the next request waits until the web server has taken this one (and answered it)
                    requestEnded = false;
                    break;
                }
            }
        }
        if (!HeadPending) exposed = scanned;
        if (completed && HeadPending && scanned == end) return HeadRefusal.EndedEarly;
        return null;
    }

    /// <summary>Runs the checks over one piece of the buffer from <paramref name="i"/>; stops early at a request's end.</summary>
    private HeadRefusal? Step(ReadOnlySpan<byte> span, ref int i)
    {
        while (i < span.Length)
        {
            switch (stage)
            {
                case Stage.BetweenRequests:
                    if (span[i] is (byte)'\r' or (byte)'\n')
                    {
                        i++;
                        continue;
                    }
                    exposed = scanned + i;
                    StartHead();
                    continue;

                case Stage.RequestLine:
                {
                    if (spaces == 1 && targetBytes >= 8 && !pendingCr)
                    {
                        // the rest of the address: skip what is printable and not a space at once
                        var plain = span[i..].IndexOfAnyExceptInRange((byte)0x21, (byte)0x7e);
                        if (plain < 0) plain = span.Length - i;
                        lineBytes += plain;
                        versionBytes += plain;
                        targetBytes += plain;
                        i += plain;
                        if (lineBytes > RequestHeadGuard.MaxRequestLineBytes) return HeadRefusal.AddressTooLong;
                        if (i == span.Length) continue;
                    }
                    var b = span[i++];
                    if (pendingCr && b != '\n') return HeadRefusal.ControlCharacter;
                    if (b == '\n')
                    {
                        var verdict = EndRequestLine();
                        if (verdict != null || passThrough) return verdict;
                        stage = Stage.HeaderLineStart;
                        continue;
                    }
                    if (b == '\r')
                    {
                        pendingCr = true;
                        continue;
                    }
                    if (++lineBytes > RequestHeadGuard.MaxRequestLineBytes) return HeadRefusal.AddressTooLong;
                    if (b < 0x20 || b == 0x7f) return HeadRefusal.ControlCharacter;
                    if (b >= 0x80) return HeadRefusal.NotAscii;
                    if (b == ' ')
                    {
                        if (++spaces == 1) methodBytes = lineBytes - 1;
                        version = 0;
                        versionBytes = 0;
                    }
                    else if (spaces == 0)
                    {
                        if (!IsTokenByte(b)) return HeadRefusal.MalformedRequestLine;
                        if (lineBytes <= 8) method = method << 8 | b;
                    }
                    else
                    {
                        version = version << 8 | b;
                        versionBytes++;
                        if (spaces == 1 && ++targetBytes <= 8) target = target << 8 | (byte)(b | 0x20);
                    }
                    continue;
                }

                case Stage.HeaderLineStart:
                {
                    var b = span[i];
                    if (b == '\n' || b == '\r')
                    {
                        i++;
                        if (b == '\n')
                        {
                            var verdict = EndHead(i);
                            if (verdict != null || passThrough || requestEnded) return verdict;
                            continue;
                        }
                        stage = Stage.BlankLineEnd;
                        continue;
                    }
                    if (b == ' ' || b == '\t') return HeadRefusal.MalformedHeader; // a folded line
                    stage = Stage.HeaderName;
                    nameBytes = 0;
                    continue;
                }

                case Stage.BlankLineEnd:
                {
                    if (span[i++] != '\n') return HeadRefusal.BadHeaderCharacter;
                    var verdict = EndHead(i);
                    if (verdict != null || passThrough || requestEnded) return verdict;
                    continue;
                }

                case Stage.HeaderName:
                {
                    var token = span[i..].IndexOfAnyExcept(TokenBytes);
                    if (token != 0)
                    {
                        if (token < 0) token = span.Length - i;
                        var keep = Math.Min(token, NameBufferLength - Math.Min(nameBytes, NameBufferLength));
                        if (keep > 0) Ascii.ToLower(span.Slice(i, keep), ((Span<byte>)nameBuffer)[nameBytes..], out _);
                        nameBytes += token;
                        headerBytes += token;
                        i += token;
                        if (headerBytes > RequestPipeline.MaxHeaderBytes) return HeadRefusal.HeadersTooLarge;
                        continue;
                    }
                    var b = span[i++];
                    if (!CountHeaderByte()) return HeadRefusal.HeadersTooLarge;
                    if (b == ':')
                    {
                        if (nameBytes == 0) return HeadRefusal.MalformedHeader;
                        name = Identify();
                        valueBytes = 0;
                        pendingCr = false;
                        stage = Stage.HeaderValue;
                        continue;
                    }
                    if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') return HeadRefusal.MalformedHeader;
                    if (b < 0x20 || b >= 0x7f) return HeadRefusal.BadHeaderCharacter;
                    if (nameBytes < NameBufferLength) nameBuffer[nameBytes] = 0; // no name the checks look for holds it
                    nameBytes++; // the web server decides on such a name
                    continue;
                }

                case Stage.HeaderValue:
                {
                    if (name == HeaderName.Other && !pendingCr)
                    {
                        // most values hold only printable ASCII: skip them at once
                        var plain = span[i..].IndexOfAnyExceptInRange((byte)0x20, (byte)0x7e);
                        if (plain < 0) plain = span.Length - i;
                        headerBytes += plain;
                        i += plain;
                        if (headerBytes > RequestPipeline.MaxHeaderBytes) return HeadRefusal.HeadersTooLarge;
                        if (i == span.Length) continue;
                    }
                    var b = span[i++];
                    if (!CountHeaderByte()) return HeadRefusal.HeadersTooLarge;
                    if (pendingCr && b != '\n') return HeadRefusal.BadHeaderCharacter;
                    if (b == '\n')
                    {
                        pendingCr = false;
                        var verdict = EndHeaderLine();
                        if (verdict != null) return verdict;
                        stage = Stage.HeaderLineStart;
                        continue;
                    }
                    if (b == '\r')
                    {
                        pendingCr = true;
                        continue;
                    }
                    if (b == 0 || b >= 0x80) return HeadRefusal.BadHeaderCharacter;
                    if (name != HeaderName.Other)
                    {
                        if (valueBytes < ValueBufferLength) valueBuffer[valueBytes] = b;
                        valueBytes++;
                    }
                    continue;
                }

                case Stage.Body:
                {
                    var take = (int)Math.Min(remaining, span.Length - i);
                    i += take;
                    remaining -= take;
                    if (remaining == 0)
                    {
                        EndRequest(scanned + i);
                        return null;
                    }
                    continue;
                }

                case Stage.ChunkSize:
                {
                    var b = span[i++];
                    if (++chunkLineBytes > MaxChunkLineBytes) return Unfollowable();
                    var digit = HexValue(b);
                    if (digit >= 0)
                    {
                        if (++chunkDigits > 15) return Unfollowable();
                        chunkSize = chunkSize * 16 + digit;
                        continue;
                    }
                    if (chunkDigits == 0) return Unfollowable();
                    if (b == ';') stage = Stage.ChunkExtension;
                    else if (b == '\r') stage = Stage.ChunkSizeEnd;
                    else return Unfollowable();
                    continue;
                }

                case Stage.ChunkExtension:
                {
                    var b = span[i++];
                    if (++chunkLineBytes > MaxChunkLineBytes || b == '\n') return Unfollowable();
                    if (b == '\r') stage = Stage.ChunkSizeEnd;
                    continue;
                }

                case Stage.ChunkSizeEnd:
                    if (span[i++] != '\n') return Unfollowable();
                    if (chunkSize > 0)
                    {
                        remaining = chunkSize;
                        stage = Stage.ChunkData;
                    }
                    else
                    {
                        trailerBytes = 0;
                        stage = Stage.TrailerLineStart;
                    }
                    continue;

                case Stage.ChunkData:
                {
                    var take = (int)Math.Min(remaining, span.Length - i);
                    i += take;
                    remaining -= take;
                    if (remaining == 0) stage = Stage.ChunkDataCr;
                    continue;
                }

                case Stage.ChunkDataCr:
                    if (span[i++] != '\r') return Unfollowable();
                    stage = Stage.ChunkDataLf;
                    continue;

                case Stage.ChunkDataLf:
                    if (span[i++] != '\n') return Unfollowable();
                    StartChunk();
                    continue;

                case Stage.TrailerLineStart:
                {
                    var b = span[i++];
                    if (b == '\n')
                    {
                        EndRequest(scanned + i);
                        return null;
                    }
                    stage = b == '\r' ? Stage.TrailerBlankEnd : Stage.TrailerLine;
                    if (++trailerBytes > RequestPipeline.MaxHeaderBytes) return Unfollowable();
                    continue;
                }

                case Stage.TrailerBlankEnd:
                    if (span[i++] != '\n') return Unfollowable();
                    EndRequest(scanned + i);
                    return null;

                case Stage.TrailerLine:
                {
                    var line = span[i..].IndexOf((byte)'\n');
                    var take = line < 0 ? span.Length - i : line + 1;
                    i += take;
                    trailerBytes += take;
                    if (trailerBytes > RequestPipeline.MaxHeaderBytes) return Unfollowable();
                    if (line >= 0) stage = Stage.TrailerLineStart;
                    continue;
                }
            }
        }
        return null;
    }

    private const int NameBufferLength = 24;
    private const int ValueBufferLength = 128;

    private void StartHead()
    {
        stage = Stage.RequestLine;
        headStartedAt = 0; // taken when the head first has to wait: a head that comes whole never reads the clock
        lineBytes = headerBytes = spaces = methodBytes = versionBytes = targetBytes = 0;
        method = version = target = 0;
        pendingCr = false;
        hosts = contentLengths = transferEncodings = 0;
        contentLength = 0;
        contentLengthBad = chunked = transferEncodingUnread = upgrade = http10 = false;
    }

    private void StartChunk()
    {
        chunkSize = 0;
        chunkDigits = 0;
        chunkLineBytes = 0;
        stage = Stage.ChunkSize;
    }

    /// <summary>A request's last byte is at <paramref name="end"/>: the next head is looked at once the web server has taken it.</summary>
    private void EndRequest(long end)
    {
        stage = Stage.BetweenRequests;
        lastRequestEnd = end;
        requestEnded = true;
    }

    private HeadRefusal? Unfollowable()
    {
        passThrough = true;
        Disarm();
        return null;
    }

    private bool CountHeaderByte() => ++headerBytes <= RequestPipeline.MaxHeaderBytes;

    private HeadRefusal? EndRequestLine()
    {
        pendingCr = false;
        if (spaces == 0 || methodBytes == 0) return HeadRefusal.MalformedRequestLine;
        if (spaces == 2 && versionBytes == 8 && version == Http20)
        {
            Unfollowable(); // the HTTP/2 preface, or something like it: the web server's own business
            return null;
        }
        // "GET /a b HTTP/1.1", "GET  HTTP/1.1", "GET /a"
        if (spaces != 2 || lineBytes - methodBytes - versionBytes - 2 <= 0) return HeadRefusal.MalformedRequestLine;
        if (versionBytes != 8 || (version != Http11 && version != Http10)) return HeadRefusal.UnknownVersion;
        http10 = version == Http10;
        // the forms of address the web server takes: "/path", "*" (OPTIONS), "http://host/path"; "host:port" is CONNECT's
        var first = (byte)(target >> 8 * (Math.Min(targetBytes, 8) - 1));
        if (first == '/' || method == Connect) return null;
        if (targetBytes == 1 && first == '*') return method == Options && methodBytes == 7 ? null : HeadRefusal.MethodDoesNotFit;
        if ((targetBytes >= 8 && (target == HttpsScheme || target >> 8 == HttpScheme)) || (targetBytes == 7 && target == HttpScheme)) return null;
        return HeadRefusal.MethodDoesNotFit;
    }

    private HeaderName Identify()
    {
        ReadOnlySpan<byte> n = nameBuffer[..Math.Min(nameBytes, NameBufferLength)];
        return nameBytes switch
        {
            4 when n.SequenceEqual("host"u8) => HeaderName.Host,
            7 when n.SequenceEqual("upgrade"u8) => HeaderName.Upgrade,
            10 when n.SequenceEqual("connection"u8) => HeaderName.Connection,
            14 when n.SequenceEqual("content-length"u8) => HeaderName.ContentLength,
            17 when n.SequenceEqual("transfer-encoding"u8) => HeaderName.TransferEncoding,
            _ => HeaderName.Other,
        };
    }

    private HeadRefusal? EndHeaderLine()
    {
        if (name == HeaderName.Other) return null;
        var whole = valueBytes <= ValueBufferLength;
        ReadOnlySpan<byte> value = whole ? ((ReadOnlySpan<byte>)valueBuffer)[..valueBytes].Trim(" \t"u8) : default;
        switch (name)
        {
            case HeaderName.Host:
                hosts++;
                if (whole && !IsHost(value)) return HeadRefusal.BadHost;
                break;
            case HeaderName.Upgrade:
                upgrade = true;
                break;
            case HeaderName.Connection:
                if (!whole || ContainsUpgrade(value)) upgrade = true;
                break;
            case HeaderName.ContentLength:
                contentLengths++;
                if (!whole || value.IsEmpty || value.Length > 18 || value.IndexOfAnyExceptInRange((byte)'0', (byte)'9') >= 0) contentLengthBad = true;
                else foreach (var d in value) contentLength = contentLength * 10 + (d - '0');
                break;
            case HeaderName.TransferEncoding:
                transferEncodings++;
                // several lines read as one list: the last coding of the last line is the one that counts
                if (whole)
                {
                    var last = value[(value.LastIndexOf((byte)',') + 1)..].Trim(" \t"u8);
                    chunked = Ascii.EqualsIgnoreCase(last, "chunked"u8);
                }
                else transferEncodingUnread = true;
                break;
        }
        return null;
    }

    /// <summary>A host name or address with an optional port, as the web server accepts it in Host (empty is allowed).</summary>
    private static bool IsHost(ReadOnlySpan<byte> value)
    {
        var port = value.Length;
        if (value.Length > 0 && value[0] == '[')
        {
            var close = value.IndexOf((byte)']');
            if (close < 0 || value[1..close].IndexOfAnyExcept(Ipv6Bytes) >= 0) return false;
            port = close + 1;
            if (port < value.Length && value[port] != ':') return false;
        }
        else
        {
            var colon = value.LastIndexOf((byte)':');
            if (colon >= 0) port = colon;
            if (value[..port].IndexOfAnyExcept(HostNameBytes) >= 0) return false;
        }
        return port >= value.Length || value[(port + 1)..].IndexOfAnyExceptInRange((byte)'0', (byte)'9') < 0;
    }

    private static readonly SearchValues<byte> HostNameBytes =
        SearchValues.Create("!$&'()-.0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz~"u8);

    private static readonly SearchValues<byte> Ipv6Bytes = SearchValues.Create("0123456789ABCDEFabcdef:."u8);

    private static bool ContainsUpgrade(ReadOnlySpan<byte> value)
    {
        for (var i = 0; i + 7 <= value.Length; i++)
            if (Ascii.EqualsIgnoreCase(value.Slice(i, 7), "upgrade"u8)) return true;
        return false;
    }

    /// <summary>The blank line came: the head is whole. Decides what follows and lets the web server see the head.</summary>
    private HeadRefusal? EndHead(int i)
    {
        Disarm();
        if (!http10 && hosts != 1) return HeadRefusal.HostMissing;
        if (contentLengths > 1 || contentLengthBad) return HeadRefusal.BadContentLength;
        exposed = scanned + i;
        if (upgrade || method == Connect || (transferEncodings > 0 && (contentLengths > 0 || http10 || transferEncodingUnread)))
            return Unfollowable();
        if (transferEncodings > 0)
        {
            if (!chunked) return HeadRefusal.NotChunked;
            StartChunk();
            return null;
        }
        if (contentLength > 0)
        {
            remaining = contentLength;
            stage = Stage.Body;
            return null;
        }
        EndRequest(scanned + i);
        return null;
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    /// <summary>tchar of HTTP: the bytes a method (or any token) may hold.</summary>
    private static bool IsTokenByte(byte b) => b switch
    {
        >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9' => true,
        (byte)'!' or (byte)'#' or (byte)'$' or (byte)'%' or (byte)'&' or (byte)'\'' or (byte)'*' or (byte)'+'
            or (byte)'-' or (byte)'.' or (byte)'^' or (byte)'_' or (byte)'`' or (byte)'|' or (byte)'~' => true,
        _ => false,
    };

    private static readonly SearchValues<byte> TokenBytes =
        SearchValues.Create("!#$%&'*+-.^_`|~0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz"u8);

    private static readonly ulong Http11 = Pack("HTTP/1.1"u8);
    private static readonly ulong Http10 = Pack("HTTP/1.0"u8);
    private static readonly ulong Http20 = Pack("HTTP/2.0"u8);
    private static readonly ulong Connect = Pack("CONNECT"u8);
    private static readonly ulong Options = Pack("OPTIONS"u8);
    private static readonly ulong HttpScheme = Pack("http://"u8);
    private static readonly ulong HttpsScheme = Pack("https://"u8);

    private static ulong Pack(ReadOnlySpan<byte> text)
    {
        ulong packed = 0;
        foreach (var b in text) packed = packed << 8 | b;
        return packed;
    }
}
