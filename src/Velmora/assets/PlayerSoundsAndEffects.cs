using System.Numerics;
using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Events;
using Velmora.RageLevels;
using static Velmora.Audio.SFXMapper;

namespace Velmora.Assets;

/// <summary>
/// What the player sounds and shows as it runs, set as data on children of the player: its voice (the bus events
/// of the character and its markers, the coin strings and banked combos), the rage music on a source of its own,
/// and the effects that replay on the character (coin sparkle, marker hit, revive glow, rage-up flash). The
/// effects left where something happened are <see cref="Effects"/>, in the gameplay scene.
/// </summary>
public static class PlayerSoundsAndEffects
{
    /// <summary>Children of the player; instantiate under its transform.</summary>
    public static readonly Template Player = new("Sounds and Effects", BuildPlayer);

    /// <summary>The effect mapper of the gameplay scene: what is spawned where the character lands, crashes, misses and farts.</summary>
    public static readonly Template Effects = new("Effects", root =>
    {
        VFXMapper mapper = root.AddComponent<VFXMapper>();
        mapper.mappings =
        [
            Spawn(VelmoraEvents.CharacterLand, EffectTemplates.LandingDust),
            Spawn(VelmoraEvents.CharacterQuickLandEnd, EffectTemplates.LandingDust),
            Spawn(VelmoraEvents.CharacterQuickLandEnd, EffectTemplates.HeavyLandingShockRing),
            Spawn(VelmoraEvents.CharacterCrash, EffectTemplates.CrashDebris),
            Spawn(VelmoraEvents.CharacterMissMarker, EffectTemplates.MarkerMissPuff),
            Spawn(VelmoraEvents.CharacterFart, EffectTemplates.FartPuff),
        ];
    });

    private static readonly (string Event, string Sound)[] voiceShots =
    [
        (VelmoraEvents.CharacterJump, SoundsConstants.Jump),
        (VelmoraEvents.CharacterSecondJump, SoundsConstants.SecondJump),
        (VelmoraEvents.CharacterFart, SoundsConstants.Fart),
        (VelmoraEvents.CharacterQuickLandBegin, SoundsConstants.QuickLand),
        (VelmoraEvents.CharacterLand, SoundsConstants.Land),
        (VelmoraEvents.CharacterQuickLandEnd, SoundsConstants.HeavyLand),
        (VelmoraEvents.CharacterFootstep, SoundsConstants.Footstep),
        (VelmoraEvents.CharacterHitMarker, SoundsConstants.MarkerHit),
        (VelmoraEvents.CharacterMissMarker, SoundsConstants.MarkerMiss),
        (VelmoraEvents.CharacterCrash, SoundsConstants.Crash),
        (VelmoraEvents.CharacterRevives, SoundsConstants.Revive),
    ];

    private static void BuildPlayer(GameObject root)
    {
        GameObject voice = Child(root, "Voice", Vector3.UnitY);
        AudioSource voiceSource = Source(voice);
        SFXMapper shots = voice.AddComponent<SFXMapper>();
        shots.audioSource = voiceSource;
        shots.mappings = [.. voiceShots.Select(shot => new Mapping { Event = shot.Event, Sound = shot.Sound, Mode = Mode.SingleShot })];
        SFXStepMapper coins = voice.AddComponent<SFXStepMapper>();
        coins.audioSource = voiceSource;
        coins.sounds = [.. SoundsConstants.CoinSteps];
        voice.AddComponent<ComboSFXMapper>().audioSource = voiceSource;

        GameObject music = Child(root, "Rage Music", Vector3.UnitY);
        music.AddComponent<RageLevelSFXMapper>().audioSource = Source(music);

        Replay(root, EffectTemplates.CoinSparkle, new Vector3(0f, 1.1f, 0.3f), VelmoraEvents.CharacterCollectible);
        Replay(root, EffectTemplates.MarkerHitBurst, Vector3.UnitY, VelmoraEvents.CharacterHitMarker);
        Replay(root, EffectTemplates.ReviveGlow, new Vector3(0f, 0.2f, 0f), VelmoraEvents.CharacterRevives);
        ParticleSystemToggler flash = Replay(root, EffectTemplates.RageUpFlash, Vector3.UnitY, null);
        flash.GameObject.AddComponent<RageClimbReaction>().OnClimb.AddListener(flash, nameof(ParticleSystemToggler.Replay));
    }

    /// <summary>A replayed effect on the player and, for a bus event, the listener that replays it.</summary>
    private static ParticleSystemToggler Replay(GameObject root, Template effect, Vector3 at, string? eventName)
    {
        GameObject instance = root.Host.Instantiate(effect, root.Transform);
        instance.Transform.LocalPosition = at;
        ParticleSystemToggler toggler = instance.GetComponent<ParticleSystemToggler>()!;
        if (eventName is not null)
        {
            VelmoraEventListener listener = instance.AddComponent<VelmoraEventListener>();
            listener.Event = eventName;
            listener.OnEvent.AddListener(toggler, nameof(ParticleSystemToggler.Replay));
        }
        return toggler;
    }

    private static VFXMapper.Mapping Spawn(string eventName, Template effect) => new() { Event = eventName, VFXTemplate = effect };

    private static GameObject Child(GameObject root, string name, Vector3 at)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = at;
        return child;
    }

    private static AudioSource Source(GameObject holder)
    {
        AudioSource source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }
}
