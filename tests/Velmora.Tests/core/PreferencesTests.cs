/*
 * Checks how UserPreferences reads and writes its values through a storage provider, and how
 * EncryptedStorageProvider treats damaged, foreign or blocked files. Most tests put something at
 * the store's path, open a provider on it and compare the values, the error log and the folder's
 * entries afterwards. A store that opens but cannot be used is moved to a numbered .corrupt name
 * and defaults apply, while one that cannot be opened stays where it is and is not overwritten.
 * Reopening with the same name, folder and password stands for the next launch of the game.
 */
using R3;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Services;
using Velmora.StorageProvider;

namespace Velmora.Tests.Core;

/// <summary>
/// xUnit creates an instance per test case, so each case gets its own host, disposed when the case
/// ends.
/// </summary>
public sealed class PreferencesTests : IDisposable
{
    private const string Password = "test-password";
    private const string Store = "MainUserPreferencesFile";
    private readonly HeadlessHost host = HeadlessHost.Create();

    private string Folder => host.Engine.Application.PersistentDataPath;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps writes in memory as "key=value" and answers reads with the caller's default, so
    /// preferences built on it behave as on an empty store.
    /// </summary>
    private sealed class RecordingStore : IStorageProvider
    {
        public List<string> writes = [];

        public void StoreInt(string key, int value) => writes.Add($"{key}={value}");

        public void StoreString(string key, string value) => writes.Add($"{key}={value}");

        public void StoreBool(string key, bool value) => writes.Add($"{key}={value}");

        public int RestoreInt(string key, int defaultValue) => defaultValue;

        public bool RestoreBool(string key, bool defaultValue) => defaultValue;
    }

    [Fact]
    public void A_fresh_install_reads_the_defaults_and_marks_the_store()
    {
        var store = new RecordingStore();
        var preferences = new UserPreferences(store);
        Assert.Equal((0, -1, false), (preferences.LaunchCounter, preferences.FeedbackMailButtonClickedAtLaunch, preferences.HighFramerate));
        // The single entry is the key ___temp with the value ___, written by the constructor.
        // Reading the three properties above must not add a write.
        Assert.Equal(["___temp=___"], store.writes);
        Assert.False(File.Exists(Path.Combine(Folder, Store)));
    }

    [Fact]
    public void Values_written_by_one_store_are_read_back_by_the_next_on_the_same_folder()
    {
        // Nothing saves or disposes this store explicitly, so each setter has to have reached the
        // disk before the second one opens the file.
        var first = new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password))
        {
            LaunchCounter = 7,
            FeedbackMailButtonClickedAtLaunch = 5,
            HighFramerate = true,
        };

        var second = new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password));

        Assert.Equal((7, 5, true), (second.LaunchCounter, second.FeedbackMailButtonClickedAtLaunch, second.HighFramerate));
        // Listing the whole folder also shows that saving left no temporary or set-aside file.
        Assert.Equal([Store], Directory.GetFiles(Folder).Select(Path.GetFileName));
        // Latin-1 maps each byte to one character, so the search works on arbitrary bytes. Finding
        // the key name would mean the content was stored in the clear.
        Assert.DoesNotContain("launchCounter", System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(Folder, Store))), StringComparison.Ordinal);
    }

    [Fact]
    public void The_stored_key_names_are_part_of_the_file_format()
    {
        _ = new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password)) { LaunchCounter = 7, FeedbackMailButtonClickedAtLaunch = 5, HighFramerate = true };
        var file = new EncryptedStorageProvider(Store, Folder, Password);
        // Reads by literal key, past the property names. Renaming a key would make players'
        // existing stores fall back to defaults, so a rename has to fail here.
        Assert.Equal((7, 5, true), (file.RestoreInt("launchCounter", 0), file.RestoreInt("lastFeedbackMailButton", 0), file.RestoreBool("target60fps", false)));

        // The opposite direction: values written under the literal keys must come back through the
        // properties.
        file.StoreInt("launchCounter", 3);
        file.StoreInt("lastFeedbackMailButton", 2);
        file.StoreBool("target60fps", false);
        var preferences = new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password));
        Assert.Equal((3, 2, false), (preferences.LaunchCounter, preferences.FeedbackMailButtonClickedAtLaunch, preferences.HighFramerate));
    }

    [Theory]
    [InlineData("wrong password")]
    [InlineData("truncated")]
    [InlineData("tampered")]
    [InlineData("garbage")]
    public void An_unreadable_store_is_moved_aside_with_an_error_and_the_defaults_are_used(string damage)
    {
        // Starts from a good store holding 9, so that the 0 expected later can only be the default
        // and not the stored value.
        new EncryptedStorageProvider(Store, Folder, Password).StoreInt("launchCounter", 9);
        string path = Path.Combine(Folder, Store);
        byte[] original = File.ReadAllBytes(path);
        string password = Password;
        switch (damage)
        {
            case "wrong password":
                // The file itself stays intact here; only the password used to open it differs.
                // The reopening at the end uses this same password, since the new store was
                // written with it.
                password = "another password";
                break;
            case "truncated":
                File.WriteAllBytes(path, original[..20]);
                break;
            case "tampered":
                byte[] changed = [.. original];
                // Flips one bit of the last byte and keeps the length, so the store can only be
                // refused by checking its content.
                changed[^1] ^= 0x01;
                File.WriteAllBytes(path, changed);
                break;
            default:
                // Readable JSON with the right key but no encryption. It must not be accepted as a
                // fallback, or the counter would read 9.
                File.WriteAllText(path, "{\"launchCounter\": 9}");
                break;
        }
        // Taken after the damage, so the set-aside copy is compared with what was on disk and not
        // with the good original.
        byte[] damaged = File.ReadAllBytes(path);

        var preferences = new UserPreferences(new EncryptedStorageProvider(Store, Folder, password));

        Assert.Equal(0, preferences.LaunchCounter);
        Assert.Contains(host.Logs.Messages(LogLevel.Error), m => m.Contains("moved to", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt-1"));
        // This save has to create a new store at the usual path; the next two checks show that the
        // kept copy is unchanged and the new value survives a reopening.
        preferences.LaunchCounter = 1;
        Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt-1"));
        Assert.Equal(1, new UserPreferences(new EncryptedStorageProvider(Store, Folder, password)).LaunchCounter);
    }

    [Theory]
    [InlineData("{\"launchCounter\":4,\"launchCounter\":5}")]
    [InlineData("{\"launchCounter\":4,\"launch\\u0043ounter\":5}")]
    [InlineData("{\"launchCounter\":4.5}")]
    [InlineData("{\"launchCounter\":4000000000}")]
    [InlineData("{\"launchCounter\":null}")]
    [InlineData("{\"launchCounter\":[4]}")]
    [InlineData("{\"launchCounter\":4} {}")]
    [InlineData("{\"launchCounter\":\"4\"}")]
    [InlineData("{\"target60fps\":1}")]
    public void A_store_whose_content_cannot_be_applied_is_moved_aside_and_the_defaults_are_used(string content)
    {
        string path = Path.Combine(Folder, Store);
        byte[] salt = new byte[EncryptedStorageProvider.SaltSize];
        // The same salt goes to Seal and to DeriveKey, since the provider opened below is given
        // only the password and must arrive at the same key.
        File.WriteAllBytes(path, EncryptedStorageProvider.Seal(System.Text.Encoding.UTF8.GetBytes(content), salt, EncryptedStorageProvider.DeriveKey(Password, salt)));

        var preferences = new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password));

        // Checks both properties because the last case damages target60fps and the others
        // launchCounter.
        Assert.Equal((0, false), (preferences.LaunchCounter, preferences.HighFramerate));
        Assert.True(File.Exists(path + ".corrupt-1"));
        Assert.Contains(host.Logs.Messages(LogLevel.Error), m => m.Contains("moved to", StringComparison.Ordinal));
        preferences.LaunchCounter = 1;
        Assert.Equal(1, new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password)).LaunchCounter);
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link to a good store")]
    [InlineData("a good store over the size bound")]
    public void A_store_that_is_no_regular_file_or_too_large_is_refused_without_reading_it(string kind)
    {
        string path = Path.Combine(Folder, Store);
        string elsewhere = Directory.CreateDirectory(Path.Combine(Folder, "elsewhere")).FullName;
        // A good store outside the tested path. It is the target of one link, and its bytes show
        // whether handling a link changed what the link points to.
        new EncryptedStorageProvider(Store, elsewhere, Password).StoreInt("launchCounter", 9);
        switch (kind)
        {
            case "a FIFO":
                // Runs the system's mkfifo program. Opening a FIFO for reading normally blocks
                // until a writer appears, so a provider that simply opened it would hang this
                // test.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                    // A failed set-up would leave no store at all, and the case would then fail
                    // later for a misleading reason.
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "a link to /dev/zero":
                // This device never reaches an end, so reading it as a whole file would not
                // finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a link to a good store":
                // The target decrypts with the password used here, so reading 0 instead of 9 shows
                // that the link itself is refused, not its content.
                File.CreateSymbolicLink(path, Path.Combine(elsewhere, Store));
                break;
            default:
                var large = new EncryptedStorageProvider(Store, Folder, Password);
                large.StoreInt("launchCounter", 9);
                // The padding alone has MaxFileBytes characters, so the file exceeds the bound
                // while its content stays valid and still holds the 9.
                large.StoreString("padding", new string('x', EncryptedStorageProvider.MaxFileBytes));
                break;
        }
        byte[] target = File.ReadAllBytes(Path.Combine(elsewhere, Store));

        var preferences = new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password));

        Assert.Equal(0, preferences.LaunchCounter);
        // Only existence is checked, because reading a set-aside FIFO or /dev/zero would block or
        // never end.
        Assert.True(new FileInfo(path + ".corrupt-1").Exists);
        Assert.Contains(host.Logs.Messages(LogLevel.Error), m => m.Contains("moved to", StringComparison.Ordinal));
        // Moving the link aside must leave its target in place with the same bytes.
        Assert.Equal(target, File.ReadAllBytes(Path.Combine(elsewhere, Store)));
        preferences.LaunchCounter = 1;
        Assert.Equal(1, new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password)).LaunchCounter);
    }

    /// <summary>
    /// SkippableTheory lets Skip.If report a case as skipped rather than failed. The platform
    /// attribute is there because the body uses Unix file modes.
    /// </summary>
    [SkippableTheory]
    [InlineData("a folder in its place")]
    [InlineData("held locked by another program")]
    [InlineData("without read permission")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_that_cannot_be_opened_is_left_in_place_and_nothing_is_saved_over_it(string obstacle)
    {
        string path = Path.Combine(Folder, Store);
        // Stays null only for the folder case, which has no bytes to compare; the branch near the
        // end relies on that.
        byte[]? original = null;
        FileStream? holder = null;
        if (obstacle == "a folder in its place")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            new EncryptedStorageProvider(Store, Folder, Password).StoreInt("launchCounter", 9);
            original = File.ReadAllBytes(path);
            if (obstacle == "held locked by another program")
            {
                // FileShare.None makes other attempts to open the file fail while this handle is
                // open, which lasts until the using block below ends.
                holder = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            else
            {
                File.SetUnixFileMode(path, UnixFileMode.None);
                // Root can read a file whatever its mode, so for root the obstacle would not exist
                // and the case would prove nothing.
                Skip.If(CanOpen(path), "Permissions do not stop this user (root) from reading the file.");
            }
        }

        // A using statement accepts null, so the cases without a lock pass through here too. The
        // preferences are opened and changed while the obstacle is still in force.
        using (holder)
        {
            var preferences = new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password));
            Assert.Equal(0, preferences.LaunchCounter);
            // The write that must not reach the disk; the reopening at the end expects 9 and not
            // 5.
            preferences.LaunchCounter = 5;
        }

        Assert.Contains(host.Logs.Messages(LogLevel.Error), m => m.Contains("could not be opened", StringComparison.Ordinal) && m.Contains("left in place", StringComparison.Ordinal));
        // Separates this outcome from that of an unreadable store, which is logged as moved.
        Assert.DoesNotContain(host.Logs.Messages(LogLevel.Error), m => m.Contains("moved", StringComparison.Ordinal));
        // The path is the only entry left, so neither a .corrupt copy nor a temporary file was
        // made.
        Assert.Equal([path], Directory.GetFileSystemEntries(Folder));
        if (original is null)
        {
            Assert.Empty(Directory.GetFileSystemEntries(path));
            return;
        }
        // Gives back the access that the permission case removed, since the comparison below has
        // to read the file.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Equal(9, new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password)).LaunchCounter);
    }

    /// <summary>
    /// Tries a real open instead of reading the mode bits, which say nothing about root. Only a
    /// denied access counts as false; other errors reach the test.
    /// </summary>
    private static bool CanOpen(string path)
    {
        try
        {
            File.OpenRead(path).Dispose();
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Fact]
    public void A_second_unreadable_store_does_not_replace_the_first_one_kept_aside()
    {
        string path = Path.Combine(Folder, Store);
        File.WriteAllText(path, "one");
        // Constructing the provider is enough to move the file aside, which frees the path for the
        // second one.
        _ = new EncryptedStorageProvider(Store, Folder, Password);
        File.WriteAllText(path, "two");
        _ = new EncryptedStorageProvider(Store, Folder, Password);
        Assert.Equal(("one", "two"), (File.ReadAllText(path + ".corrupt-1"), File.ReadAllText(path + ".corrupt-2")));
    }

    [Fact]
    public void An_unreadable_store_is_moved_to_the_first_free_name_past_folders_and_files()
    {
        string path = Path.Combine(Folder, Store);
        // A folder holds number 1 and a file number 2, so the search for a free name must skip
        // both kinds and end at 3.
        Directory.CreateDirectory(path + ".corrupt-1");
        File.WriteAllText(path + ".corrupt-2", "kept");
        File.WriteAllText(path, "three");

        new EncryptedStorageProvider(Store, Folder, Password).StoreInt("launchCounter", 1);

        Assert.Equal(("kept", "three"), (File.ReadAllText(path + ".corrupt-2"), File.ReadAllText(path + ".corrupt-3")));
        Assert.Equal(1, new EncryptedStorageProvider(Store, Folder, Password).RestoreInt("launchCounter", 0));
    }

    [Fact]
    public void A_failed_save_leaves_no_temporary_file_behind()
    {
        string path = Path.Combine(Folder, Store);
        var store = new EncryptedStorageProvider(Store, Folder, Password);
        // Placed after the provider has opened, so the obstacle is met while saving and not while
        // loading.
        Directory.CreateDirectory(path);

        // The failed save does not throw to the caller; it shows only in the log.
        store.StoreInt("launchCounter", 1);

        Assert.Contains(host.Logs.Messages(LogLevel.Error), m => m.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Equal([path], Directory.GetFileSystemEntries(Folder));
    }

    [Fact]
    public void A_save_never_takes_over_a_temporary_file_of_another_writer()
    {
        string path = Path.Combine(Folder, Store);
        File.WriteAllText(path + ".tmp", "another writer's half-written store");

        new EncryptedStorageProvider(Store, Folder, Password).StoreInt("launchCounter", 1);

        // The foreign file must be neither overwritten nor renamed into place as the store.
        Assert.Equal("another writer's half-written store", File.ReadAllText(path + ".tmp"));
        Assert.Equal(1, new EncryptedStorageProvider(Store, Folder, Password).RestoreInt("launchCounter", 0));
        // The two entries are the store and the foreign .tmp file, so the save's own temporary
        // file is gone.
        Assert.Equal(2, Directory.GetFileSystemEntries(Folder).Length);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("")]
    public void A_store_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        // A name such as "../outside" would otherwise place the store beyond the given folder.
        Assert.Throws<ArgumentException>(() => new EncryptedStorageProvider(name, Folder, Password));
    }

    [Fact]
    public void The_frame_rate_setting_is_applied_at_start_and_on_every_set()
    {
        Application application = host.Engine.Application;
        var preferences = new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password)) { HighFramerate = true };
        var applied = new List<bool>();
        using IDisposable subscription = preferences.HighFramerateRx().Subscribe(applied.Add);

        _ = new SettingsApplier(preferences, application);
        // High frame rate means one vertical sync per frame and no explicit target (1, -1); off
        // means no vertical sync and a target of 60 (0, 60).
        Assert.Equal((1, -1), (application.VSyncCount, application.TargetFrameRate));
        preferences.HighFramerate = false;
        Assert.Equal((0, 60), (application.VSyncCount, application.TargetFrameRate));
        // Changes the target behind the setting's back. Setting the same false again must put 60
        // back, so equal values may not be filtered out.
        application.TargetFrameRate = 25;
        preferences.HighFramerate = false;
        Assert.Equal((0, 60), (application.VSyncCount, application.TargetFrameRate));

        // The first true is the current value, delivered on subscribing; the two false entries are
        // the two sets, though the second changed nothing.
        Assert.Equal([true, false, false], applied);
    }
}
