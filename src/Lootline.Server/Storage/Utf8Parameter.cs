using System.Data;
using System.Runtime.InteropServices;
using Dapper;
using Npgsql;
using NpgsqlTypes;

namespace Lootline.Server.Storage;

/// <summary>
/// A save text's UTF-8 bytes as a statement parameter, without copying them where the driver can read a
/// slice (PostgreSQL); SQLite takes an array, so a slice of a larger buffer is copied once.
/// </summary>
internal sealed class Utf8Parameter(ReadOnlyMemory<byte> bytes) : SqlMapper.ICustomQueryParameter
{
    public void AddParameter(IDbCommand command, string name)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        if (p is NpgsqlParameter npgsql)
        {
            npgsql.NpgsqlDbType = NpgsqlDbType.Bytea;
            npgsql.Value = bytes;
        }
        else
        {
            p.DbType = DbType.Binary;
            p.Value = MemoryMarshal.TryGetArray(bytes, out var whole) && whole.Offset == 0 && whole.Count == whole.Array!.Length
                ? whole.Array : bytes.ToArray();
        }
        command.Parameters.Add(p);
    }
}
