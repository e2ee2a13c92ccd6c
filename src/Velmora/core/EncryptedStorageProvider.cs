using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine.Platform;

namespace Velmora.StorageProvider;

/// <summary>
/// A key/value store kept as one AES-GCM encrypted file named after the store in the data folder. The key comes
/// from the password by PBKDF2-SHA256 with a random salt kept in the file. Every store writes the whole file to
/// a temporary name and renames it, so a crash leaves the old or the new store, never half of one. A file that
/// cannot be read (wrong password, truncated, tampered) is moved aside and the defaults are used.
/// </summary>
public sealed class EncryptedStorageProvider : IStorageProvider
{
    private const int SaltSize = 16;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;
    private const int Iterations = 100_000;
    private static readonly byte[] magic = "VMS1"u8.ToArray();

    private readonly byte[] salt;
    private readonly byte[] key;
    private readonly JsonObject values;
    private readonly bool canWrite = true;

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
        if (TryRead(password, out byte[]? storedSalt, out byte[]? storedKey, out JsonObject? stored))
        {
            salt = storedSalt;
            key = storedKey;
            values = stored;
            return;
        }
        if (File.Exists(FilePath))
        {
            canWrite = MoveAside();
        }
        salt = RandomNumberGenerator.GetBytes(SaltSize);
        key = DeriveKey(password, salt);
        values = [];
    }

    public string StoreName { get; }

    public string FilePath { get; }

    public void StoreInt(string key, int value) => Store(key, JsonValue.Create(value));

    public void StoreString(string key, string value) => Store(key, JsonValue.Create(value));

    public void StoreBool(string key, bool value) => Store(key, JsonValue.Create(value));

    public int RestoreInt(string key, int defaultValue) =>
        values[key] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out int stored) ? stored : defaultValue;

    public bool RestoreBool(string key, bool defaultValue) =>
        values[key] is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? value.GetValue<bool>() : defaultValue;

    private void Store(string name, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(name);
        values[name] = value;
        if (canWrite)
        {
            Write();
        }
    }

    private bool TryRead(string password, out byte[] storedSalt, out byte[] storedKey, out JsonObject stored)
    {
        storedSalt = [];
        storedKey = [];
        stored = [];
        if (!File.Exists(FilePath))
        {
            return false;
        }
        try
        {
            byte[] data = File.ReadAllBytes(FilePath);
            int header = magic.Length + SaltSize + NonceSize + TagSize;
            if (data.Length < header || !data.AsSpan(0, magic.Length).SequenceEqual(magic))
            {
                throw new InvalidDataException("not a store file");
            }
            storedSalt = data.AsSpan(magic.Length, SaltSize).ToArray();
            storedKey = DeriveKey(password, storedSalt);
            ReadOnlySpan<byte> nonce = data.AsSpan(magic.Length + SaltSize, NonceSize);
            ReadOnlySpan<byte> tag = data.AsSpan(magic.Length + SaltSize + NonceSize, TagSize);
            ReadOnlySpan<byte> cipher = data.AsSpan(header);
            byte[] plain = new byte[cipher.Length];
            using (var aes = new AesGcm(storedKey, TagSize))
            {
                aes.Decrypt(nonce, cipher, tag, plain, magic);
            }
            stored = JsonNode.Parse(plain) as JsonObject ?? throw new InvalidDataException("the content is not an object");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or InvalidDataException or JsonException)
        {
            Log.Error($"The store '{StoreName}' cannot be read ({e.Message}); using the defaults.");
            return false;
        }
    }

    // Keeps the unreadable file for inspection; if it cannot be moved, nothing is written over it.
    private bool MoveAside()
    {
        for (int counter = 1; ; counter++)
        {
            string aside = $"{FilePath}.corrupt-{counter}";
            if (File.Exists(aside))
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
        byte[] plain = JsonSerializer.SerializeToUtf8Bytes(values);
        byte[] data = new byte[magic.Length + SaltSize + NonceSize + TagSize + plain.Length];
        Span<byte> span = data;
        magic.CopyTo(span);
        salt.CopyTo(span[magic.Length..]);
        Span<byte> nonce = span.Slice(magic.Length + SaltSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        Span<byte> tag = span.Slice(magic.Length + SaltSize + NonceSize, TagSize);
        Span<byte> cipher = span[(magic.Length + SaltSize + NonceSize + TagSize)..];
        using (var aes = new AesGcm(key, TagSize))
        {
            aes.Encrypt(nonce, plain, cipher, tag, magic);
        }
        // A name of its own per write, so no leftover or other writer's file can stand in its way.
        string temporary = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this session; the file keeps its last complete state.
            Log.Error($"The store '{StoreName}' could not be saved: {e.Message}");
        }
    }

    private static byte[] DeriveKey(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, KeySize);
}
