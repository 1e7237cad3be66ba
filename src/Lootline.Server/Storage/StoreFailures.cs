using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Lootline.Server.Storage;

/// <summary>
/// Which failures mean the store cannot be reached or written just now (answered 503 with Retry-After: the
/// same call may work in a moment) rather than a fault of the service (500).
/// </summary>
public static class StoreFailures
{
    // SQLite result codes: the file is busy, locked, read-only, failing, full or cannot be opened
    private const int Busy = 5, Locked = 6, ReadOnly = 8, IoError = 10, Full = 13, CannotOpen = 14;

    public static bool IsOutage(Exception? e)
    {
        for (; e != null; e = e.InnerException)
        {
            switch (e)
            {
                case PostgresException p:
                    // connection (08), resources such as a full disk (53), operator action or shutdown (57),
                    // system errors (58), a read-only server (25006), a serialization failure or deadlock (40)
                    return p.SqlState.Length == 5 && (p.SqlState[..2] is "08" or "53" or "57" or "58" or "40" || p.SqlState == "25006");
                case NpgsqlException:
                case TimeoutException:
                case SocketException:
                    return true;
                case SqliteException s:
                    return s.SqliteErrorCode is Busy or Locked or ReadOnly or IoError or Full or CannotOpen;
            }
        }
        return false;
    }
}
