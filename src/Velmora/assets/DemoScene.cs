using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// A stand-in scene until the game's own exist: a long green strip with dashed lane lines, coloured boxes in
/// three lanes along +Z and a main camera gliding forward over them.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Length of the ground strip; the camera loops over its first part, so the far end never shows.</summary>
    public const float StripLength = 1600f;

    public const float StripWidth = 9f;

    public const float BoxSpacing = 5f;

    public const float LaneSpacing = 2.6f;

    public const float DashSpacing = 8f;

    private static readonly Color dashColor = new(236, 236, 222);

    private static readonly Color[] boxColors = [Color.Red, Color.Blue, Color.Yellow, Color.Orange];

    // A lane pattern that looks irregular without a random source, so every run shows the same scene.
    private static readonly int[] lanePattern = [0, 1, -1, 1, 0, -1, -1, 0, 1, 0, 1, -1];

    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(Name, Build);
    }

    private static void Build(Scene _)
    {
        var ground = new GameObject("Ground");
        ground.Layer = Layers.Terrain;
        ground.Transform.LocalPosition = new Vector3(0f, -0.25f, (StripLength * 0.5f) - 20f);
        ground.Transform.LocalScale = new Vector3(StripWidth, 0.5f, StripLength);
        ground.AddComponent<MeshRenderer>().color = Color.Green;

        // Dashed lines between the lanes give the eye something to measure speed against.
        int dashCount = (int)((StripLength - 40f) / DashSpacing);
        for (int i = 0; i < dashCount; i++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                var dash = new GameObject($"Dash {i} {side}");
                dash.Layer = Layers.Terrain;
                dash.Transform.LocalPosition = new Vector3(side * LaneSpacing * 0.5f, 0.01f, i * DashSpacing);
                dash.Transform.LocalScale = new Vector3(0.14f, 0.02f, DashSpacing * 0.45f);
                dash.AddComponent<MeshRenderer>().color = dashColor;
            }
        }

        int boxCount = (int)((StripLength - 40f) / BoxSpacing);
        for (int i = 0; i < boxCount; i++)
        {
            var box = new GameObject($"Box {i}");
            box.Layer = Layers.Obstacle;
            float size = 1f + (0.25f * (i % 3));
            box.Transform.LocalPosition = new Vector3(lanePattern[i % lanePattern.Length] * LaneSpacing, size * 0.5f, 12f + (i * BoxSpacing));
            box.Transform.LocalScale = new Vector3(size);
            MeshRenderer renderer = box.AddComponent<MeshRenderer>();
            renderer.color = boxColors[i % boxColors.Length];
            renderer.mesh = i % 7 == 3 ? PrimitiveMesh.Sphere : i % 11 == 5 ? PrimitiveMesh.Cylinder : PrimitiveMesh.Box;
        }

        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.Transform.LocalPosition = new Vector3(0f, 3.2f, -6f);
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * MathF.PI / 180f);
        camera.AddComponent<Camera>().fieldOfView = 60f;
        camera.AddComponent<DemoCameraRig>();
    }
}
