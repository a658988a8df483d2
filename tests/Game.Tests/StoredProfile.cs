using Brightmoor.Platform.NativeServices.Storage;
using Microsoft.Data.Sqlite;

namespace Brightmoor.Game.Tests;

/// <summary>Reads and writes the services database behind the game's back, as another launch or a damaged disk would.</summary>
public static class StoredProfile
{
    /// <summary>The nine keys of a full profile with ordinary values.</summary>
    public static Dictionary<string, object> Full() => new()
    {
        ["GemAmount"] = 437L,
        ["DefenseBoostTime"] = "202406011230450001",
        ["AttackBoostTime"] = "202406011231000002",
        ["DefenseBoostStack"] = 2L,
        ["AttackBoostStack"] = 3L,
        ["PlayerInventory"] = "{\"items\":[]}",
        ["NumberOfSavesAllTime"] = 4L,
        ["NumberOfKillsAllTime"] = 250L,
        ["NumberOfWinsInArena"] = 7L,
    };

    /// <summary>Writes the rows (a long is an integer key, a string a text key) into the database at <paramref name="path"/>.</summary>
    public static void Write(string path, IReadOnlyDictionary<string, object> rows)
    {
        using (var database = new ServicesDatabase(path))
        {
            Assert.True(database.TryOpen());
        }
        using var connection = Open(path);
        using var transaction = connection.BeginTransaction();
        foreach (var (key, value) in rows)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "INSERT OR REPLACE INTO key_values (key, is_text, int_value, text_value) VALUES ($k, $t, $i, $s);";
            command.Parameters.AddWithValue("$k", key);
            command.Parameters.AddWithValue("$t", value is string ? 1 : 0);
            command.Parameters.AddWithValue("$i", value is long number ? number : 0L);
            command.Parameters.AddWithValue("$s", value is string text ? text : DBNull.Value);
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>Every stored key with its value: a long for an integer key, a string for a text key.</summary>
    public static Dictionary<string, object> Read(string path)
    {
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return rows;
        }
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, is_text, int_value, text_value FROM key_values;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows[reader.GetString(0)] = reader.GetInt64(1) != 0 ? reader.GetString(3) : reader.GetInt64(2);
        }
        return rows;
    }

    public static void Execute(string path, string sql)
    {
        using var connection = Open(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
