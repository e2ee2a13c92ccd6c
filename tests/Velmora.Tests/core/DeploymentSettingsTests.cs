/*
 * Checks how DeploymentSettings.Load lays command-line switches over the settings file, and how it
 * fails when that file cannot be read. The failure test points Load at a temporary folder with a
 * faulty file; the others give only arguments and so start from the shipped file. A switch counts
 * only in the form --Section:Key=value, and other arguments must pass by without effect.
 */
using Velmora.Services;

namespace Velmora.Tests.Core;

public class DeploymentSettingsTests
{
    /// <summary>
    /// Marks a table entry whose expected value is whatever the shipped file holds, so the table
    /// does not repeat it.
    /// </summary>
    private const string Shipped = "(shipped)";

    [Fact]
    public void The_shipped_settings_hold_the_support_address_and_the_store_password()
    {
        var settings = DeploymentSettings.Load([]);
        Assert.Equal("support@velmora.game", settings.SupportEmail);
        // Only the length is compared, so a password of another length needs a change here.
        Assert.Equal(24, settings.PreferencesPassword.Length);
    }

    [Fact]
    public void A_command_line_switch_overrides_the_file()
    {
        var settings = DeploymentSettings.Load(["--Support:Email=help@example.org", "--Ads:GameId=123"]);
        Assert.Equal(("help@example.org", "123"), (settings.SupportEmail, settings.AdsGameId));
    }

    /// <summary>
    /// Ways in which the settings file can be unreadable, each matched with its message in the
    /// table below.
    /// </summary>
    public enum FileFault
    {
        Missing,
        Empty,
        Malformed,
        /// <summary>
        /// Well-formed JSON whose top level is an array, which is reported differently from text
        /// that does not parse.
        /// </summary>
        NotAnObject,
        Folder,
    }

    [Theory]
    [InlineData(FileFault.Missing, "is missing.")]
    [InlineData(FileFault.Empty, "is not valid: Could not parse the JSON file.")]
    [InlineData(FileFault.Malformed, "is not valid: Could not parse the JSON file.")]
    [InlineData(FileFault.NotAnObject, "is not valid: Top-level JSON element must be an object.")]
    [InlineData(FileFault.Folder, "is a folder, not a file.")]
    public void A_settings_file_that_cannot_be_read_stops_with_one_sentence_naming_it(FileFault fault, string problem)
    {
        string folder = Directory.CreateTempSubdirectory("velmora-settings-").FullName;
        try
        {
            string path = Path.Combine(folder, DeploymentSettings.FileName);
            // Missing has no case: the new folder is simply left empty.
            switch (fault)
            {
                case FileFault.Empty:
                    File.WriteAllText(path, "");
                    break;
                case FileFault.Malformed:
                    File.WriteAllText(path, "{ \"Support\": { \"Email\": ");
                    break;
                case FileFault.NotAnObject:
                    File.WriteAllText(path, "[1]");
                    break;
                case FileFault.Folder:
                    // A folder takes the file's name, so the path exists but cannot be opened as a
                    // file.
                    Directory.CreateDirectory(path);
                    break;
            }

            StartupException failure = Assert.Throws<StartupException>(() => DeploymentSettings.Load([], folder));

            // Text may follow the expected beginning, such as the parser's details, but the whole
            // message must stay on one line.
            Assert.StartsWith($"The settings file {path} {problem}", failure.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', failure.Message);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    // The executable's own switches sit anywhere among the setting switches; the reader sees only the latter.
    [Theory]
    [InlineData("help@example.org", Shipped, "--headless", "--Support:Email=help@example.org")]
    [InlineData(Shipped, "other-password", "--stats", "--Preferences:Password=other-password")]
    [InlineData("help@example.org", Shipped, "--Support:Email=help@example.org", "--headless")]
    [InlineData("help@example.org", "", "--frames", "30", "--Support:Email=help@example.org", "--seconds", "5", "--Preferences:Password=")]
    [InlineData("help@example.org", Shipped, "-o=x", "--Support:Email=help@example.org", "-o", "x")]
    [InlineData(Shipped, Shipped, "--Support:Email", "help@example.org")]
    [InlineData(Shipped, Shipped, "/Support:Email=help@example.org", "--Support:=x", "--:Email=x", "--Support Email:x=y")]
    [InlineData("b@example.org", Shipped, "--screenshot", "--Support:Email=a@example.org", "--Support:Email=b@example.org")]
    public void Only_section_key_switches_reach_the_reader_whatever_their_order(string email, string password, params string[] args)
    {
        var shipped = DeploymentSettings.Load([]);

        var settings = DeploymentSettings.Load(args);

        // The marker is swapped for the value loaded without arguments; an empty expected string
        // is compared as it stands.
        Assert.Equal(email == Shipped ? shipped.SupportEmail : email, settings.SupportEmail);
        Assert.Equal(password == Shipped ? shipped.PreferencesPassword : password, settings.PreferencesPassword);
    }
}
