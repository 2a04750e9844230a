using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Emberwake.Engine.Storage;

/// <summary>
/// Int, float and string entries by key, kept in one JSON file. A save writes a temporary file in the same
/// folder and flushes it, renames the current file to the backup name, renames the temporary file into
/// place and flushes the folder: at every instant the old or the new store is complete under the main or
/// the backup name, so a crash or a failed write never loses it. An unreadable file is set aside and the
/// backup is read instead; with no good backup the store starts empty.
/// </summary>
public sealed class PersistentStore
{
    public const string FileName = "store.json";
    public const string BackupSuffix = ".bak";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    // A failing save is retried every frame; it is reported once per run of failures, not once a frame.
    private bool _failing;

    private PersistentStore(string? path)
    {
        FilePath = path;
    }

    /// <summary>The store file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when an entry changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public static PersistentStore InMemory() => new(null);

    /// <summary>Opens the store in <paramref name="folder"/>, creating the folder when missing.</summary>
    public static PersistentStore Open(string folder) => Open(folder, FileName);

    /// <summary>Opens a store kept in <paramref name="fileName"/> (a plain file name) in <paramref name="folder"/>.</summary>
    public static PersistentStore Open(string folder, string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || Path.GetFileName(fileName) != fileName)
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        }

        Directory.CreateDirectory(folder);
        var store = new PersistentStore(Path.Combine(folder, fileName));
        store.Load();
        return store;
    }

    /// <summary>Environment setting that moves the data folder (the command line's --data-dir wins over it).</summary>
    public const string FolderSetting = "EMBERWAKE_DATA_DIR";

    /// <summary>
    /// The user's data folder for the game: <see cref="FolderSetting"/> when set, else the platform's local
    /// application data plus "emberwake".
    /// </summary>
    public static string DefaultFolder()
    {
        var configured = Environment.GetEnvironmentVariable(FolderSetting);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return Path.GetFullPath(configured);
        }

        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Path.GetTempPath(), "emberwake-data");
        }

        return Path.Combine(root, "emberwake");
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (!_ints.TryGetValue(key, out var old) || old != value)
        {
            _ints[key] = value;
            IsDirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        if (!_floats.TryGetValue(key, out var old) || !old.Equals(value))
        {
            _floats[key] = value;
            IsDirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        if (!_strings.TryGetValue(key, out var old) || old != value)
        {
            _strings[key] = value;
            IsDirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        var removed = _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
        IsDirty |= removed;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count > 0)
        {
            IsDirty = true;
        }

        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }

    /// <summary>Writes the store if anything changed. Returns false, with a warning, when the write failed; the old file is then intact.</summary>
    public bool SaveIfDirty() => !IsDirty || Save();

    public bool Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }

        var temporary = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }

            // Two renames, never an unlink: between them the old store is the backup and the new one is complete.
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, FilePath + BackupSuffix, overwrite: true);
            }

            File.Move(temporary, FilePath);
            DirectorySync.Flush(Path.GetDirectoryName(FilePath)!);

            IsDirty = false;
            if (_failing)
            {
                _failing = false;
                Log.Info("Saved {0} again", FilePath);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                Log.Warning("Could not save {0}: {1}; retrying at the end of each frame", FilePath, e.Message);
            }

            TryDelete(temporary);
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteNumber(k, v);
            }

            json.WriteEndObject();
            json.WriteStartObject("floats");
            foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // Text keeps NaN and infinities, which JSON numbers cannot hold.
                json.WriteString(k, v.ToString("R", CultureInfo.InvariantCulture));
            }

            json.WriteEndObject();
            json.WriteStartObject("strings");
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteString(k, v);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load()
    {
        if (FilePath is null)
        {
            return;
        }

        var backup = FilePath + BackupSuffix;
        string? problem = null;
        if (Directory.Exists(FilePath))
        {
            problem = "it is a folder, not a file";
        }
        else if (File.Exists(FilePath))
        {
            problem = TryRead(FilePath);
            if (problem is null)
            {
                return;
            }
        }
        else if (!File.Exists(backup))
        {
            return;
        }

        string? aside = null;
        if (problem is not null)
        {
            aside = SetAside(FilePath);
        }

        var backupProblem = File.Exists(backup) ? TryRead(backup) : "there is no backup";
        if (problem is null)
        {
            // A save was cut between its two renames: the backup is the last complete store.
            if (backupProblem is null)
            {
                Log.Info("{0} is missing; the backup {1} was read", FilePath, backup);
            }
            else
            {
                Log.Warning("{0} is missing and its backup {1} could not be read ({2}); defaults are used", FilePath, backup, backupProblem);
            }

            return;
        }

        var movedTo = aside is null ? " nor moved aside" : "; it was moved to " + aside;
        if (backupProblem is null)
        {
            Log.Warning("The saved data in {0} could not be read ({1}){2}; the backup {3} is used", FilePath, problem, movedTo, backup);
        }
        else
        {
            Log.Warning("The saved data in {0} could not be read ({1}){2}; defaults are used ({3})", FilePath, problem, movedTo, backupProblem);
        }
    }

    /// <summary>Reads the entries of <paramref name="path"/>; returns why it cannot be read (entries left empty), or null.</summary>
    private string? TryRead(string path)
    {
        try
        {
            // A file saved by hand in a text editor may start with a byte-order mark, which the parser refuses.
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(path);
            if (bytes.Span.StartsWith(Encoding.UTF8.Preamble))
            {
                bytes = bytes[Encoding.UTF8.Preamble.Length..];
            }

            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level is not an object");
            }

            if (root.TryGetProperty("ints", out var ints))
            {
                foreach (var p in ints.EnumerateObject())
                {
                    _ints[p.Name] = p.Value.GetInt32();
                }
            }

            if (root.TryGetProperty("floats", out var floats))
            {
                foreach (var p in floats.EnumerateObject())
                {
                    _floats[p.Name] = p.Value.ValueKind == JsonValueKind.Number
                        ? p.Value.GetSingle()
                        : float.Parse(p.Value.GetString() ?? throw new FormatException($"float {p.Name} is null"), CultureInfo.InvariantCulture);
                }
            }

            if (root.TryGetProperty("strings", out var strings))
            {
                foreach (var p in strings.EnumerateObject())
                {
                    _strings[p.Name] = p.Value.GetString() ?? string.Empty;
                }
            }

            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException
                                   or OverflowException or DecoderFallbackException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            return e.Message;
        }
    }

    /// <summary>Moves an unreadable store (file or folder) out of the way; returns where, or null when it could not be moved.</summary>
    private static string? SetAside(string path)
    {
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next save overwrites it.
        }
    }
}
