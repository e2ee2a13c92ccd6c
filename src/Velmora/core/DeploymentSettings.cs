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

    /// <summary>Reads the settings of this deployment; <paramref name="folder"/> defaults to the executable's.</summary>
    public static DeploymentSettings Load(IEnumerable<string> commandLine, string? folder = null) =>
        new(new ConfigurationBuilder()
            .SetBasePath(folder ?? AppContext.BaseDirectory)
            .AddJsonFile(FileName, optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine([.. commandLine.Where(IsSettingSwitch)])
            .Build());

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
