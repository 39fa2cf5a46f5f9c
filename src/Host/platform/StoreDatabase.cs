// The store's small SQL database: a query run with SQLite against the database file "game.conf" names, inside the
// writable data folder, answered as the result text the scripts read.
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Microsoft.Data.Sqlite;

namespace Host.Platform;

/// <summary>
/// Answers {"content": ["[col,...]", ...], "ret": {"status": 0, "msg": ""}}: one JSON array text per row (numbers
/// as numbers, texts as texts, blobs as Base64, NULL as null). A failure answers no rows with a status other than 0
/// and the reason: SQLite's error code and message for a bad statement, -1 for a database that is refused.
/// </summary>
internal static class StoreDatabase
{
    // Texts keep their characters (Chinese item names stay readable); quotes and control characters are escaped.
    private static readonly JsonWriterOptions s_json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Execute(string? query, string? databaseName, string? writableFolder)
    {
        if (string.IsNullOrEmpty(query)) return Answer([], -1, "no query");
        // The name comes from the package's game.conf; it still stays one relative name inside the writable folder.
        string? path = writableFolder is null ? null : StoreNames.Resolve(writableFolder, databaseName ?? string.Empty);
        if (path is null || !ScriptPaths.CanWrite(path, out path, out _))
            return Answer([], -1, $"database \"{StoreNames.Printable(databaseName)}\" is refused: it must be a file inside the writable data folder");
        var rows = new List<string>();
        try
        {
            var connection = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
            using var db = new SqliteConnection(connection.ToString());
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = query;
            using var reader = command.ExecuteReader();
            do
            {
                while (reader.Read()) rows.Add(Row(reader));
            } while (reader.NextResult());
            return Answer(rows, 0, string.Empty);
        }
        catch (SqliteException e)
        {
            return Answer([], e.SqliteErrorCode != 0 ? e.SqliteErrorCode : -1, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Answer([], -1, e.Message);
        }
    }

    private static string Row(SqliteDataReader reader)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, s_json))
        {
            w.WriteStartArray();
            for (int i = 0; i < reader.FieldCount; i++)
            {
                switch (reader.IsDBNull(i) ? null : reader.GetValue(i))
                {
                    case null: w.WriteNullValue(); break;
                    case long l: w.WriteNumberValue(l); break;
                    case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
                    case double d: w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture)); break;
                    case byte[] b: w.WriteStringValue(Convert.ToBase64String(b)); break;
                    case var v: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    public static string Answer(IReadOnlyList<string> rows, int status, string message)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, s_json))
        {
            w.WriteStartObject();
            w.WriteStartArray("content");
            foreach (var r in rows) w.WriteStringValue(r);
            w.WriteEndArray();
            w.WriteStartObject("ret");
            w.WriteNumber("status", status);
            w.WriteString("msg", message);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
