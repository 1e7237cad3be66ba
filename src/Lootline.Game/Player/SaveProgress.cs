namespace Lootline.Game.Player;

/// <summary>
/// When the progress in the save was made, which dates the cloud copy (the newer progress wins, whatever
/// computer uploads first). A save whose progress fingerprint equals the last one keeps that one's time; a
/// changed one is dated at its save, always after the time before it (so progress made after loading a copy
/// from a computer whose clock runs ahead still counts as newer). Saves are made on the main thread and on
/// the save worker, so it takes a lock.
/// </summary>
public sealed class SaveProgress
{
    private readonly object gate = new();
    private byte[]? fingerprint;
    private DateTime progressAt = DateTime.MinValue;

    /// <summary>The time of the newest progress known.</summary>
    public DateTime ProgressAt
    {
        get { lock (gate) return progressAt; }
    }

    /// <summary>Starts from a loaded save: its fingerprint, and when its progress was made.</summary>
    public void Reset(byte[] loaded, DateTime madeAt)
    {
        lock (gate)
        {
            fingerprint = loaded;
            progressAt = madeAt;
        }
    }

    /// <summary>Dates the progress held now (a cloud copy just loaded takes the time the cloud gave it).</summary>
    public void Redate(DateTime madeAt)
    {
        lock (gate) progressAt = madeAt;
    }

    /// <summary>Notes a save made at <paramref name="savedAt"/>; answers when its progress was made.</summary>
    public DateTime Note(byte[] saved, DateTime savedAt)
    {
        lock (gate)
        {
            if (fingerprint != null && fingerprint.AsSpan().SequenceEqual(saved)) return progressAt;
            fingerprint = saved;
            progressAt = savedAt > progressAt ? savedAt : progressAt.AddMilliseconds(1);
            return progressAt;
        }
    }
}
