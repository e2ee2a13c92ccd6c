using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;
using Velmora.Engine.Platform;

namespace Velmora.StorageProvider;

/// <summary>
/// A key/value store kept as one AES-GCM encrypted file named after the store in the data folder. The key comes
/// from the password by PBKDF2-SHA256 with a random salt kept in the file. Every store writes the whole file to
/// a temporary name and renames it, so a crash leaves the old or the new store, never half of one. A file that
/// cannot be read or applied (wrong password, truncated, tampered, a duplicate key, a value of another kind than
/// the one asked for), or that is no regular file or larger than <see cref="MaxFileBytes"/>, is moved aside and
/// the defaults are used. A file that cannot be opened (no permission, held by another program, a folder in its
/// place) is left as it is: the defaults are used and nothing is saved this session.
/// </summary>
public sealed class EncryptedStorageProvider : IStorageProvider
{
    /// <summary>Largest store file that is read at all; the game's few values take well under a kilobyte.</summary>
    public const int MaxFileBytes = 1 << 20;

    internal const int SaltSize = 16;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;
    private const int Iterations = 100_000;
    // The file begins with the magic (4 bytes), the salt, the nonce and the tag.
    private const int HeaderSize = 4 + SaltSize + NonceSize + TagSize;
    private static readonly byte[] magic = "VMS1"u8.ToArray();

    private readonly byte[] salt;
    private readonly byte[] key;

    // Each value is an int, a string or a bool, as stored.
    private readonly Dictionary<string, object> values = [];

    // False once the file at the path is not ours to replace or move this session.
    private bool canWrite = true;

    public EncryptedStorageProvider(string storeName, string folder, string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (string.IsNullOrEmpty(password))
        {
            throw new ArgumentException("The store needs a password; set Preferences:Password in the deployment settings.", nameof(password));
        }
        if (string.IsNullOrWhiteSpace(storeName) || storeName != Path.GetFileName(storeName) || storeName is "." or "..")
        {
            throw new ArgumentException($"'{storeName}' is not a plain store name.", nameof(storeName));
        }
        StoreName = storeName;
        FilePath = Path.Combine(folder, storeName);
        if (TryRead(password, out byte[]? storedSalt, out byte[]? storedKey))
        {
            salt = storedSalt;
            key = storedKey;
            return;
        }
        salt = RandomNumberGenerator.GetBytes(SaltSize);
        key = DeriveKey(password, salt);
    }

    public string StoreName { get; }

    public string FilePath { get; }

    public void StoreInt(string key, int value) => Store(key, value);

    public void StoreString(string key, string value) => Store(key, value);

    public void StoreBool(string key, bool value) => Store(key, value);

    public int RestoreInt(string key, int defaultValue) => Restore(key, defaultValue, "a whole number");

    public bool RestoreBool(string key, bool defaultValue) => Restore(key, defaultValue, "a truth value");

    internal static byte[] DeriveKey(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, KeySize);

    /// <summary>The file content for <paramref name="plain"/>: magic, salt, nonce, tag, then the cipher text.</summary>
    internal static byte[] Seal(ReadOnlySpan<byte> plain, byte[] salt, byte[] key)
    {
        byte[] data = new byte[HeaderSize + plain.Length];
        Span<byte> span = data;
        magic.CopyTo(span);
        salt.CopyTo(span[magic.Length..]);
        Span<byte> nonce = span.Slice(magic.Length + SaltSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        Span<byte> tag = span.Slice(magic.Length + SaltSize + NonceSize, TagSize);
        using (var aes = new AesGcm(key, TagSize))
        {
            aes.Encrypt(nonce, plain, span[HeaderSize..], tag, magic);
        }
        return data;
    }

    private void Store(string name, object value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        values[name] = value;
        if (canWrite)
        {
            Write();
        }
    }

    private T Restore<T>(string name, T defaultValue, string kind)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!values.TryGetValue(name, out object? value))
        {
            return defaultValue;
        }
        if (value is T stored)
        {
            return stored;
        }
        // The game keeps one kind of value under each key, so this store is not one it wrote.
        values.Clear();
        Discard($"the value of '{name}' is not {kind}");
        return defaultValue;
    }

    private bool TryRead(string password, out byte[] storedSalt, out byte[] storedKey)
    {
        storedSalt = [];
        storedKey = [];
        byte[]? data;
        try
        {
            data = ReadFile();
        }
        catch (InvalidDataException e)
        {
            Discard(e.Message);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not the content's fault (no permission, another program holds it): the file stays as it is.
            canWrite = false;
            Log.Error($"The store '{StoreName}' could not be opened ({e.Message}); it is left in place, the defaults are used and nothing is saved this session.");
            return false;
        }
        if (data is null)
        {
            return false;
        }
        try
        {
            if (data.Length < HeaderSize || !data.AsSpan(0, magic.Length).SequenceEqual(magic))
            {
                throw new InvalidDataException("not a store file");
            }
            storedSalt = data.AsSpan(magic.Length, SaltSize).ToArray();
            storedKey = DeriveKey(password, storedSalt);
            ReadOnlySpan<byte> nonce = data.AsSpan(magic.Length + SaltSize, NonceSize);
            ReadOnlySpan<byte> tag = data.AsSpan(magic.Length + SaltSize + NonceSize, TagSize);
            ReadOnlySpan<byte> cipher = data.AsSpan(HeaderSize);
            byte[] plain = new byte[cipher.Length];
            using (var aes = new AesGcm(storedKey, TagSize))
            {
                aes.Decrypt(nonce, cipher, tag, plain, magic);
            }
            Parse(plain);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or InvalidDataException or JsonException)
        {
            values.Clear();
            Discard(e.Message);
            return false;
        }
    }

    // Null when there is no store yet. Only a regular file of a sane size is opened, and never read past the size
    // it had: opening a FIFO waits for a writer, and a device or a huge file would be read without end.
    private byte[]? ReadFile()
    {
        var entry = new FileInfo(FilePath);
        if (entry.LinkTarget is not null)
        {
            throw new InvalidDataException("it is a symbolic link, not a regular file");
        }
        if (Directory.Exists(FilePath))
        {
            throw new UnauthorizedAccessException($"'{FilePath}' is a folder");
        }
        if (!entry.Exists)
        {
            return null;
        }
        // FIFOs, sockets and devices report a size of 0, as an empty file does; none of them is a store.
        if (entry.Length == 0)
        {
            throw new InvalidDataException("it is empty or not a regular file");
        }
        if (entry.Length > MaxFileBytes)
        {
            throw new InvalidDataException($"it is larger than {MaxFileBytes} bytes");
        }
        byte[] data = new byte[entry.Length];
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        int length = stream.ReadAtLeast(data, data.Length, throwOnEndOfStream: false);
        return length == data.Length ? data : data[..length];
    }

    // Takes only what the store itself writes: one object of unique keys, each a whole number, a text or a truth value.
    private void Parse(ReadOnlySpan<byte> plain)
    {
        var reader = new Utf8JsonReader(plain);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new InvalidDataException("the content is not an object");
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            object value = reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString()!,
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                JsonTokenType.Number when reader.TryGetInt32(out int number) => number,
                _ => throw new InvalidDataException($"the value of '{name}' is not a whole number, a text or a truth value"),
            };
            if (!values.TryAdd(name, value))
            {
                throw new InvalidDataException($"the key '{name}' appears twice");
            }
        }
        // Anything after the object makes the reader throw.
        reader.Read();
    }

    // The store's content cannot be used: keep the file for inspection and start from the defaults.
    private void Discard(string reason)
    {
        Log.Error($"The store '{StoreName}' cannot be read ({reason}); using the defaults.");
        if (canWrite)
        {
            canWrite = MoveAside();
        }
    }

    // If the file cannot be moved, nothing is written over it.
    private bool MoveAside()
    {
        for (int counter = 1; ; counter++)
        {
            string aside = $"{FilePath}.corrupt-{counter}";
            // Any entry of that name, a folder or a dangling link too, is someone else's.
            if (Path.Exists(aside))
            {
                continue;
            }
            try
            {
                File.Move(FilePath, aside);
                Log.Error($"The unreadable store '{StoreName}' was moved to '{aside}'.");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The unreadable store '{StoreName}' could not be moved aside ({e.Message}); changes stay in memory this session.");
                return false;
            }
        }
    }

    private void Write()
    {
        byte[] data = Seal(Serialize(), salt, key);
        // A name of its own for every save, so two writers never write into (or rename) each other's file.
        string temporary = $"{FilePath}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(8))}.tmp";
        bool created = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this session; the file keeps its last complete state.
            Log.Error($"The store '{StoreName}' could not be saved: {e.Message}");
            if (created)
            {
                RemoveTemporary(temporary);
            }
        }
    }

    private void RemoveTemporary(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The temporary file '{temporary}' of the store '{StoreName}' could not be removed: {e.Message}");
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach ((string name, object value) in values)
            {
                switch (value)
                {
                    case int number:
                        writer.WriteNumber(name, number);
                        break;
                    case bool truth:
                        writer.WriteBoolean(name, truth);
                        break;
                    default:
                        writer.WriteString(name, (string)value);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan;
    }
}
