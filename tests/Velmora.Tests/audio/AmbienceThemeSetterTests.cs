/*
 * Checks that AmbienceThemeSetter fills the clips of an AmbienceManager from the current sounds
 * theme. The setter waits for the service container's dependency task, then applies the theme, and
 * it applies again whenever the audio manager's Theme is replaced. A mapping ties an ambience
 * event to a sound name in the theme.
 */
using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Services;
using Velmora.Utils;

namespace Velmora.Tests.Audio;

/// <summary>
/// ServiceContainer.Shared is shared by the whole process, so the collection keeps these tests from
/// running in parallel with others that change it.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class AmbienceThemeSetterTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public AmbienceThemeSetterTests() => ProcessStatics.Reset();

    public void Dispose()
    {
        host.Dispose();
        ProcessStatics.Reset();
    }

    [Fact]
    public void The_ambience_takes_its_clips_from_the_theme_once_the_services_exist_and_again_on_every_swap()
    {
        var holder = new GameObject("Ambience");
        // Kept inactive until the fields are set, so the components wake with their mappings in
        // place.
        holder.SetActive(false);
        AmbienceManager ambience = holder.AddComponent<AmbienceManager>();
        ambience.sounds = [new AmbienceSound { eventName = "running" }];
        AmbienceThemeSetter setter = holder.AddComponent<AmbienceThemeSetter>();
        setter.ambience = ambience;
        setter.mappings = [new AmbienceThemeSetter.Mapping { ambienceEvent = "running", soundName = "Wind" }];
        holder.SetActive(true);
        var audio = new DefaultAudioManager { Theme = SoundFixtures.Theme(("Wind", "gale", 1f)) };
        ServiceContainer.Shared.audioManager = audio;
        Assert.Null(ambience.sounds[0].clip);

        DependencyTasks.Resolve(ServiceContainer.DependencyTaskName);
        // The volume 0.5 is the one SoundFixtures.Theme gives to its clips.
        Assert.Equal(("gale", 0.5f), (ambience.sounds[0].clip!.Name, ambience.sounds[0].volume));

        audio.Theme = SoundFixtures.Theme(("Wind", "breeze", 1f));
        Assert.Equal("breeze", ambience.sounds[0].clip!.Name);
        // A theme without "Wind" must clear the clip and not leave "breeze" behind.
        audio.Theme = new SoundsTheme();
        Assert.Null(ambience.sounds[0].clip);
    }
}
