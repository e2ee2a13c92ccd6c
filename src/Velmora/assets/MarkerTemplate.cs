using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// The special-point marker: a post drawn as a line standing on the terrain, and above it one icon per action
/// (up arrow: jump, double up arrow: second jump, down arrow: quick landing) that rides at the player's height
/// until the player has passed. A hit turns the post green with a burst of sparks, a miss red with a puff.
/// </summary>
public static class MarkerTemplate
{
    public const string Name = "Special Point Marker";
    public const float PostHeight = 3f;

    /// <summary>How far above the player's feet the icon rides.</summary>
    public const float IconLift = 1.3f;

    public static readonly Color PostColor = new(236, 236, 222);
    public static readonly Color JumpColor = new(110, 230, 120);
    public static readonly Color SecondJumpColor = new(110, 200, 255);
    public static readonly Color LandColor = new(255, 150, 90);

    public static readonly Template Marker = new(Name, Build);

    private static void Build(GameObject root)
    {
        root.Layer = Layers.Marker;
        SpecialPointWorldMarker marker = root.AddComponent<SpecialPointWorldMarker>();
        // The post stands on the terrain; its line reaches up from there.
        marker.heightOverTerrain = 0f;

        GameObject post = Child(root, "Post", Vector3.Zero);
        LineRenderer line = post.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.points = [Vector3.Zero, new Vector3(0f, PostHeight, 0f)];
        line.width = 0.08f;
        line.color = PostColor;
        marker.gameObjectToPlace = post;

        GameObject icon = Child(post, "Icon", new Vector3(0f, PostHeight, 0f));
        icon.AddComponent<MarkerIconPositioner>().target = icon;
        marker.gameObjectForJump = Icon(icon, "Jump", SpriteIcon.UpArrow, JumpColor);
        marker.gameObjectForSecondJump = Icon(icon, "Second Jump", SpriteIcon.DoubleUpArrow, SecondJumpColor);
        marker.gameObjectForLand = Icon(icon, "Land", SpriteIcon.DownArrow, LandColor);

        MarkerPaint paint = root.AddComponent<MarkerPaint>();
        paint.post = line;
        paint.icon = icon;
        paint.hitEffect = Burst(post, "Hit Effect", JumpColor, 20, 3.2f);
        paint.missEffect = Burst(post, "Miss Effect", new Color(120, 110, 110), 10, 1.4f);
        marker.OnHit.AddListener(paint, nameof(MarkerPaint.Hit));
        marker.OnMiss.AddListener(paint, nameof(MarkerPaint.Miss));
    }

    private static GameObject Icon(GameObject parent, string name, SpriteIcon icon, Color color)
    {
        GameObject visual = Child(parent, name, new Vector3(0f, IconLift, 0f));
        SpriteRenderer sprite = visual.AddComponent<SpriteRenderer>();
        sprite.icon = icon;
        sprite.color = color;
        sprite.size = 0.9f;
        // Only the visual of the marker's own action shows, once the marker knows it.
        visual.SetActive(false);
        return visual;
    }

    private static ParticleEmitter Burst(GameObject parent, string name, Color color, int count, float speed)
    {
        GameObject burst = Child(parent, name, new Vector3(0f, PostHeight * 0.5f, 0f));
        ParticleEmitter emitter = burst.AddComponent<ParticleEmitter>();
        emitter.playOnEnable = false;
        emitter.maxParticles = count;
        emitter.burstCount = count;
        emitter.lifetime = 0.6f;
        emitter.speed = speed;
        emitter.spreadAngle = 180f;
        emitter.gravity = 0.6f;
        emitter.startColor = color;
        emitter.endColor = color.WithAlpha(0);
        emitter.startSize = 0.22f;
        emitter.endSize = 0.05f;
        return emitter;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = position;
        return child;
    }
}
