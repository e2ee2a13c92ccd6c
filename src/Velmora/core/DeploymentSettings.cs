using Microsoft.Extensions.Configuration;

namespace Velmora.Services;

/// <summary>
/// What differs between deployments: appsettings.json beside the executable, overridden by VELMORA_ environment
/// variables (VELMORA_Support__Email) and then by command-line switches (--Support:Email=...). Only switches
/// of that one form reach the reader: other switches, and the values they take, are the executable's own.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "VELMORA_";

    private readonly IConfiguration configuration;

    public DeploymentSettings(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        this.configuration = configuration;
    }

    /// <summary>The address of the feedback mail and of its button.</summary>
    public string SupportEmail => configuration["Support:Email"] ?? "";

    /// <summary>The password of the encrypted preferences store; never logged.</summary>
    public string PreferencesPassword => configuration["Preferences:Password"] ?? "";

    /// <summary>The content-delivery service's origin.</summary>
    public string ContentOrigin => configuration["Content:Origin"] ?? "";

    /// <summary>The content-delivery service's bucket identifier.</summary>
    public string ContentBucket => configuration["Content:Bucket"] ?? "";

    /// <summary>The ads service's identifier of this game.</summary>
    public string AdsGameId => configuration["Ads:GameId"] ?? "";

    /// <summary>A file path or HTTP address of the remote-configuration document.</summary>
    public string RemoteConfigSource => configuration["RemoteConfig:Source"] ?? "";

    /// <summary>
    /// Reads the settings of this deployment; <paramref name="folder"/> defaults to the executable's. The file
    /// must be there and be a JSON object: a deployment without it is broken, and says so with a
    /// <see cref="StartupException"/> naming the file.
    /// </summary>
    public static DeploymentSettings Load(IEnumerable<string> commandLine, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        string directory = Path.GetFullPath(folder ?? AppContext.BaseDirectory);
        string path = Path.Combine(directory, FileName);
        try
        {
            return new(new ConfigurationBuilder()
                .SetBasePath(directory)
                .AddJsonFile(FileName, optional: false, reloadOnChange: false)
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine([.. commandLine.Where(IsSettingSwitch)])
                .Build());
        }
        catch (FileNotFoundException e)
        {
            string problem = Directory.Exists(path) ? "is a folder, not a file" : "is missing";
            throw new StartupException($"The settings file {path} {problem}.", e);
        }
        catch (InvalidDataException e)
        {
            throw new StartupException($"The settings file {path} is not valid: {(e.InnerException ?? e).Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The settings file {path} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Whether <paramref name="argument"/> is a setting switch: --Section:Key=value, the value possibly empty.</summary>
    public static bool IsSettingSwitch(string argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        int equals = argument.IndexOf('=', StringComparison.Ordinal);
        if (!argument.StartsWith("--", StringComparison.Ordinal) || equals < 0)
        {
            return false;
        }
        string[] path = argument[2..equals].Split(':');
        return path.Length >= 2 && path.All(part => part.Length > 0 && !part.Any(char.IsWhiteSpace));
    }
}
