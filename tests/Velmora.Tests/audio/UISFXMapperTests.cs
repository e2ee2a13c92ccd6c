/*
 * Runs a UISFXMapper in a headless host and checks, from the host's record of played clips, that
 * popups and button clicks each trigger their sound in order.
 */
using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Services;

namespace Velmora.Tests.Audio;

[Collection(ProcessStatics.Name)]
public sealed class UISFXMapperTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public UISFXMapperTests()
    {
        ProcessStatics.Reset();
        // The theme gives each sound a clip name of its own, which is how the assertion tells them
        // apart.
        ServiceContainer.Shared.audioManager = new DefaultAudioManager
        {
            Theme = SoundFixtures.Theme((SoundsConstants.UIClick, "click", 1f), (SoundsConstants.UIPopup, "popup", 1f)),
        };
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessStatics.Reset();
    }

    [Fact]
    public void Every_popup_that_appears_and_every_button_click_has_its_sound()
    {
        AudioSource source = SoundFixtures.Source("UI Sounds");
        source.GameObject.AddComponent<UISFXMapper>().audioSource = source;
        var popups = new PopupService(host.Engine.UI.Popups);
        popups.PopUp("First", "Ok", null);
        // Requested while the first popup is still open; its sound is expected only after the
        // click that closes the first.
        popups.PopUp("Second", "Ok", null);
        host.Step();

        host.Engine.UI.Click("Button1");
        host.Step(2);
        host.Engine.UI.Click("Button1");
        host.Step(2);

        Assert.Equal(["popup", "click", "popup", "click"], host.Audio.Played.Select(p => p.ClipName));
    }
}
