namespace Lootline.Rules.Fairness;

/// <summary>
/// The game's own pair of seeds for openings without the game service: the same scheme, with the server seed
/// kept by the game itself, so those openings are marked unverified (anyone could have chosen the seed after
/// seeing the results). The nonce counts the openings under the server seed, whatever the client seed; after
/// <see cref="FairnessScheme.OpeningsPerSeed"/> openings, or when the player asks, the seed is revealed and a new
/// one committed.
/// </summary>
public sealed class LocalSeedPair
{
    private byte[] serverSeed;
    private string clientSeed;

    public LocalSeedPair(byte[] serverSeed, string clientSeed, long nonce)
    {
        if (serverSeed.Length != FairnessScheme.ServerSeedBytes) throw new ArgumentException($"A server seed is {FairnessScheme.ServerSeedBytes} bytes.", nameof(serverSeed));
        ArgumentOutOfRangeException.ThrowIfNegative(nonce);
        this.serverSeed = (byte[])serverSeed.Clone();
        this.clientSeed = Valid(clientSeed);
        Nonce = nonce;
        Commitment = FairnessScheme.Commitment(this.serverSeed);
    }

    /// <summary>A fresh pair: a new server seed and, unless given, a random client seed.</summary>
    public static LocalSeedPair New(string? clientSeed = null) =>
        new(FairnessScheme.NewServerSeed(), clientSeed ?? FairnessScheme.NewClientSeed(), 0);

    public string Commitment { get; private set; }

    public long Nonce { get; private set; }

    /// <summary>The client seed of the next openings (the player may change it at any time).</summary>
    public string ClientSeed
    {
        get => clientSeed;
        set => clientSeed = Valid(value);
    }

    /// <summary>The server seed in hex, for the game's own save only: it is shown to the player only when revealed.</summary>
    public string ServerSeedHex => Convert.ToHexStringLower(serverSeed);

    /// <summary>The inputs and the random numbers of the next opening; a used-up seed is rotated first (<paramref name="retired"/>).</summary>
    public (OpeningInputs Inputs, HmacDraws Draws) Next(int collectionId, out RevealedLocalSeed? retired)
    {
        retired = Nonce >= FairnessScheme.OpeningsPerSeed ? Rotate() : null;
        var inputs = new OpeningInputs(Commitment, clientSeed, Nonce, collectionId, Verified: false);
        Nonce++;
        return (inputs, HmacDraws.For(serverSeed, clientSeed, inputs.Nonce));
    }

    /// <summary>
    /// The inputs and random numbers of <paramref name="count"/> openings at once, on consecutive nonces of one seed:
    /// a seed without room for them all is rotated first (<paramref name="retired"/>).
    /// </summary>
    public IReadOnlyList<(OpeningInputs Inputs, HmacDraws Draws)> Next(int collectionId, int count, out RevealedLocalSeed? retired)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, FairnessScheme.OpeningsPerSeed);
        retired = Nonce + count > FairnessScheme.OpeningsPerSeed ? Rotate() : null;
        var openings = new List<(OpeningInputs, HmacDraws)>(count);
        for (var i = 0; i < count; i++) openings.Add(Next(collectionId, out _));
        return openings;
    }

    /// <summary>Reveals the server seed and commits a new one; the nonce starts again at 0.</summary>
    public RevealedLocalSeed Rotate()
    {
        var revealed = new RevealedLocalSeed(Commitment, ServerSeedHex, Nonce);
        serverSeed = FairnessScheme.NewServerSeed();
        Commitment = FairnessScheme.Commitment(serverSeed);
        Nonce = 0;
        return revealed;
    }

    private static string Valid(string seed) => FairnessScheme.IsValidClientSeed(seed)
        ? seed
        : throw new ArgumentException($"A client seed is 1 to {FairnessScheme.MaxClientSeedLength} printable ASCII characters without spaces.", nameof(seed));
}

/// <summary>A local server seed once revealed, with the number of openings made under it.</summary>
public sealed record RevealedLocalSeed(string Commitment, string ServerSeed, long Openings);
