using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Desktop;

public sealed partial class SceneRenderer
{
    private readonly List<MeshRenderer> staticScratch = [];
    private readonly List<MeshRenderer> outlineScratch = [];

    private void Collect(RenderWorld world)
    {
        ClearGroups(groups);
        ClearGroups(outlineGroups);
        CollectMeshes(world);
        CollectLines(world);
        CollectOutlines(world);
    }

    private static void ClearGroups(List<DrawGroup> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Clear();
        }
    }

    private void CollectMeshes(RenderWorld world)
    {
        IReadOnlyList<MeshRenderer> renderers = world.MeshRenderers;
        IReadOnlyList<MeshRenderer> baked = statics.Baked;
        int staticCount = 0;
        bool staticsChanged = false;
        sectorStatics.Begin();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }
            if (renderer.isStatic && renderer.CullingSector is { } sector)
            {
                sectorStatics.Note(sector, renderer);
                continue;
            }
            if (renderer.isStatic)
            {
                // Baked already, as long as the static renderers are the same ones in the same order.
                staticsChanged |= staticCount >= baked.Count || !ReferenceEquals(baked[staticCount], renderer);
                staticCount++;
                continue;
            }
            // The group is found before culling, so groups and materials are made when an object appears in the
            // scene rather than when it first comes into view, and a steady frame never allocates.
            DrawGroup group = GroupFor(groupsByKey, groups, renderer.mesh, renderer.color, renderer.emission);
            group.Reserve(1);
            if (!renderer.IsCulled && IsVisible(renderer.Bounds))
            {
                group.Add(Matrix4x4.Transpose(renderer.Transform.DrawnLocalToWorld));
            }
        }
        SectorRebakes += sectorStatics.End(rebakeSector);
        if (staticsChanged || staticCount != baked.Count)
        {
            Rebake(renderers);
        }
    }

    private void Rebake(IReadOnlyList<MeshRenderer> renderers)
    {
        staticScratch.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsActiveAndEnabled && renderers[i].isStatic && renderers[i].CullingSector is null)
            {
                staticScratch.Add(renderers[i]);
            }
        }
        statics.Rebuild(staticScratch, meshes, bakedMaterial);
        WorldRebakes++;
    }

    /// <summary>Each segment of a line becomes a thin box, lengthened by the width so the joints close.</summary>
    private void CollectLines(RenderWorld world)
    {
        IReadOnlyList<LineRenderer> lines = world.LineRenderers;
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer line = lines[i];
            if (!line.IsActiveAndEnabled || line.PointCount < 2 || line.width <= 0)
            {
                continue;
            }
            DrawGroup group = GroupFor(groupsByKey, groups, PrimitiveMesh.Box, line.color, 0f);
            group.Reserve(line.PointCount - 1);
            if (!IsVisible(line.Bounds))
            {
                continue;
            }
            Vector3 from = line.GetWorldPoint(0);
            for (int p = 1; p < line.PointCount; p++)
            {
                Vector3 to = line.GetWorldPoint(p);
                Vector3 along = to - from;
                float length = along.Length();
                if (length > 1e-5f)
                {
                    group.Add(Matrix4x4.Transpose(SegmentMatrix(from, along / length, length + line.width, line.width)));
                }
                from = to;
            }
        }
    }

    private static Matrix4x4 SegmentMatrix(Vector3 from, Vector3 direction, float length, float width)
    {
        Vector3 helper = MathF.Abs(direction.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var side = Vector3.Normalize(Vector3.Cross(helper, direction));
        var up = Vector3.Cross(direction, side);
        Vector3 center = from + (direction * ((length - width) * 0.5f));
        // Rows are the box's axes in world space (row-vector order): X and Y the width, Z the length.
        return new Matrix4x4(
            side.X * width, side.Y * width, side.Z * width, 0,
            up.X * width, up.Y * width, up.Z * width, 0,
            direction.X * length, direction.Y * length, direction.Z * length, 0,
            center.X, center.Y, center.Z, 1);
    }

    /// <summary>
    /// Each outlined mesh again, grown by the outline width (scaled by the main camera's outline effect) on every
    /// side, in the outline colour.
    /// </summary>
    private void CollectOutlines(RenderWorld world)
    {
        IReadOnlyList<Outline> outlines = world.Outlines;
        float widthScale = world.MainCamera?.GetComponent<OutlineEffect>() is { IsActiveAndEnabled: true } effect ? effect.WidthScale : 1f;
        for (int i = 0; i < outlines.Count; i++)
        {
            Outline outline = outlines[i];
            float width = outline.width * widthScale;
            if (!outline.IsActiveAndEnabled || width <= 0)
            {
                continue;
            }
            outlineScratch.Clear();
            CollectTree(outline.GameObject, outlineScratch);
            for (int r = 0; r < outlineScratch.Count; r++)
            {
                MeshRenderer renderer = outlineScratch[r];
                if (!renderer.IsActiveAndEnabled || renderer.mesh == PrimitiveMesh.Plane)
                {
                    continue;
                }
                // As for meshes, the group and its room exist while the outline is hidden, so showing it never allocates.
                DrawGroup group = GroupFor(outlineGroupsByKey, outlineGroups, renderer.mesh, outline.color, 0f);
                group.Reserve(1);
                if (!outline.shown)
                {
                    continue;
                }
                Bounds bounds = renderer.Bounds;
                bounds = bounds with { Size = bounds.Size + new Vector3(2 * width) };
                if (IsVisible(bounds))
                {
                    group.Add(Matrix4x4.Transpose(GrownModel(renderer, width)));
                }
            }
        }
    }

    private Matrix4x4 GrownModel(MeshRenderer renderer, float width)
    {
        Matrix4x4 model = renderer.Transform.DrawnLocalToWorld;
        // The unit mesh's axes have the world lengths of the model's rows; growing each by 2 * width keeps the rim even.
        var grow = new Vector3(
            1f + (2f * width / MathF.Max(1e-4f, new Vector3(model.M11, model.M12, model.M13).Length())),
            1f + (2f * width / MathF.Max(1e-4f, new Vector3(model.M21, model.M22, model.M23).Length())),
            1f + (2f * width / MathF.Max(1e-4f, new Vector3(model.M31, model.M32, model.M33).Length())));
        return Matrix4x4.CreateScale(grow) * model;
    }

    // Walks children by index: enumerating the children list through its interface would allocate every frame.
    private static void CollectTree(GameObject gameObject, List<MeshRenderer> into)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }
        gameObject.GetComponents(into);
        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CollectTree(transform.GetChild(i).GameObject, into);
        }
    }
}
