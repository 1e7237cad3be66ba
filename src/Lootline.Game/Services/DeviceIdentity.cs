using System.Security.Cryptography;
using Lootline.Engine.Platform;

namespace Lootline.Game.Services;

/// <summary>
/// This installation's device id for the game service: 128 random bits made on first use and kept in the
/// data folder ("device-id"), so the same account signs in at every start. A damaged file gets a new id
/// (and so a new account) with a log line; the old account stays reachable with its recovery code.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(IFileSystem files, ILog log)
    {
        var path = Path.Combine(files.DataPath, FileName);
        try
        {
            if (files.FileExists(path))
            {
                var text = files.ReadAllText(path).Trim();
                if (IsValid(text)) return text;
                log.Warning($"The device id in {path} is not valid; a new one is made.");
            }
        }
        catch (IOException e)
        {
            log.Warning($"The device id in {path} cannot be read ({e.Message}); a new one is made.");
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try { files.WriteAllTextAtomic(path, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The device id cannot be written to {path}: {e.Message}");
        }
        return id;
    }

    internal static bool IsValid(string id) =>
        id.Length is >= 16 and <= 128 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
