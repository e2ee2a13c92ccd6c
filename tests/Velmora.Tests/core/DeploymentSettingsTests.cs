using Velmora.Services;

namespace Velmora.Tests.Core;

public class DeploymentSettingsTests
{
    [Fact]
    public void The_shipped_settings_hold_the_support_address_and_the_store_password()
    {
        var settings = DeploymentSettings.Load([]);
        Assert.Equal("support@velmora.game", settings.SupportEmail);
        Assert.Equal(24, settings.PreferencesPassword.Length);
    }

    [Fact]
    public void A_command_line_switch_overrides_the_file()
    {
        var settings = DeploymentSettings.Load(["--Support:Email=help@example.org", "--Ads:GameId=123"]);
        Assert.Equal(("help@example.org", "123"), (settings.SupportEmail, settings.AdsGameId));
    }
}
