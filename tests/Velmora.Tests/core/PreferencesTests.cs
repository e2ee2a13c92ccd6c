using R3;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Services;
using Velmora.StorageProvider;

namespace Velmora.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private const string Password = "test-password";
    private const string Store = "MainUserPreferencesFile";
    private readonly HeadlessHost host = HeadlessHost.Create();

    private string Folder => host.Engine.Application.PersistentDataPath;

    public void Dispose() => host.Dispose();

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
        Assert.Equal(["___temp=___"], store.writes);
        Assert.False(File.Exists(Path.Combine(Folder, Store)));
    }

    [Fact]
    public void Values_written_by_one_store_are_read_back_by_the_next_on_the_same_folder()
    {
        var first = new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password))
        {
            LaunchCounter = 7,
            FeedbackMailButtonClickedAtLaunch = 5,
            HighFramerate = true,
        };

        var second = new UserPreferences(new EncryptedStorageProvider(Store, Folder, Password));

        Assert.Equal((7, 5, true), (second.LaunchCounter, second.FeedbackMailButtonClickedAtLaunch, second.HighFramerate));
        Assert.Equal([Store], Directory.GetFiles(Folder).Select(Path.GetFileName));
        Assert.DoesNotContain("launchCounter", System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(Folder, Store))), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wrong password")]
    [InlineData("truncated")]
    [InlineData("tampered")]
    [InlineData("garbage")]
    public void An_unreadable_store_is_moved_aside_with_an_error_and_the_defaults_are_used(string damage)
    {
        new EncryptedStorageProvider(Store, Folder, Password).StoreInt("launchCounter", 9);
        string path = Path.Combine(Folder, Store);
        byte[] original = File.ReadAllBytes(path);
        string password = Password;
        switch (damage)
        {
            case "wrong password":
                password = "another password";
                break;
            case "truncated":
                File.WriteAllBytes(path, original[..20]);
                break;
            case "tampered":
                byte[] changed = [.. original];
                changed[^1] ^= 0x01;
                File.WriteAllBytes(path, changed);
                break;
            default:
                File.WriteAllText(path, "{\"launchCounter\": 9}");
                break;
        }
        byte[] damaged = File.ReadAllBytes(path);

        var preferences = new UserPreferences(new EncryptedStorageProvider(Store, Folder, password));

        Assert.Equal(0, preferences.LaunchCounter);
        Assert.Contains(host.Logs.Messages(LogLevel.Error), m => m.Contains("moved to", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt-1"));
        preferences.LaunchCounter = 1;
        Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt-1"));
        Assert.Equal(1, new UserPreferences(new EncryptedStorageProvider(Store, Folder, password)).LaunchCounter);
    }

    [Fact]
    public void A_second_unreadable_store_does_not_replace_the_first_one_kept_aside()
    {
        string path = Path.Combine(Folder, Store);
        File.WriteAllText(path, "one");
        _ = new EncryptedStorageProvider(Store, Folder, Password);
        File.WriteAllText(path, "two");
        _ = new EncryptedStorageProvider(Store, Folder, Password);
        Assert.Equal(("one", "two"), (File.ReadAllText(path + ".corrupt-1"), File.ReadAllText(path + ".corrupt-2")));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("")]
    public void A_store_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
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
        Assert.Equal((1, -1), (application.VSyncCount, application.TargetFrameRate));
        preferences.HighFramerate = false;
        Assert.Equal((0, 60), (application.VSyncCount, application.TargetFrameRate));
        application.TargetFrameRate = 25;
        preferences.HighFramerate = false;
        Assert.Equal((0, 60), (application.VSyncCount, application.TargetFrameRate));

        Assert.Equal([true, false, false], applied);
    }
}
