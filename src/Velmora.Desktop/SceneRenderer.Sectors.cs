using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

public sealed partial class SceneRenderer
{
    private readonly Dictionary<CullingSector, SectorBake> sectorBakesBySector = [];
    private readonly List<SectorBake> sectorBakes = [];

    /// <summary>Adds a static member of a culling sector to what its sector shows this frame.</summary>
    private void NoteSectorStatic(CullingSector sector, MeshRenderer renderer)
    {
        if (!sectorBakesBySector.TryGetValue(sector, out SectorBake? bake))
        {
            bake = new SectorBake(sector);
            sectorBakesBySector.Add(sector, bake);
            sectorBakes.Add(bake);
        }
        bake.Current.Add(renderer);
    }

    private void BeginSectorStatics()
    {
        for (int i = sectorBakes.Count - 1; i >= 0; i--)
        {
            SectorBake bake = sectorBakes[i];
            if (bake.Sector.IsDestroyed)
            {
                bake.Batch.Dispose();
                sectorBakesBySector.Remove(bake.Sector);
                sectorBakes[i] = sectorBakes[^1];
                sectorBakes.RemoveAt(sectorBakes.Count - 1);
                continue;
            }
            bake.Current.Clear();
        }
    }

    /// <summary>
    /// Bakes again only the sectors whose static members changed, in the sector's own space. A sector that leaves
    /// the scene (back to a pool) keeps its meshes, so showing it again anywhere costs nothing.
    /// </summary>
    private void EndSectorStatics()
    {
        for (int i = 0; i < sectorBakes.Count; i++)
        {
            SectorBake bake = sectorBakes[i];
            if (bake.Current.Count == 0 || SameRenderers(bake.Current, bake.Batch.Baked))
            {
                continue;
            }
            Matrix4x4.Invert(bake.Sector.Transform.LocalToWorld, out Matrix4x4 worldToSector);
            bake.Batch.RebuildInSpace(bake.Current, meshes, bakedMaterial, worldToSector);
            SectorRebakes++;
        }
    }

    private void DrawSectorStatics()
    {
        for (int i = 0; i < sectorBakes.Count; i++)
        {
            SectorBake bake = sectorBakes[i];
            if (bake.Current.Count == 0 || !bake.Sector.IsVisible)
            {
                continue;
            }
            Matrix4x4 model = bake.Sector.Transform.LocalToWorld;
            var drawn = Matrix4x4.Transpose(model);
            for (int c = 0; c < bake.Batch.ChunkCount; c++)
            {
                StaticBatch.Chunk chunk = bake.Batch[c];
                if (IsVisible(Bounds.Transform(chunk.Bounds, model)))
                {
                    DrawMesh(chunk.Mesh, chunk.Material, drawn);
                }
            }
        }
    }

    private void DisposeSectorStatics()
    {
        foreach (SectorBake bake in sectorBakes)
        {
            bake.Batch.Dispose();
        }
        sectorBakes.Clear();
        sectorBakesBySector.Clear();
    }

    private static bool SameRenderers(List<MeshRenderer> current, IReadOnlyList<MeshRenderer> baked)
    {
        if (current.Count != baked.Count)
        {
            return false;
        }
        for (int i = 0; i < current.Count; i++)
        {
            if (!ReferenceEquals(current[i], baked[i]))
            {
                return false;
            }
        }
        return true;
    }

    private sealed class SectorBake(CullingSector sector)
    {
        public CullingSector Sector { get; } = sector;

        public StaticBatch Batch { get; } = new();

        /// <summary>The sector's active static members this frame, in render-world order.</summary>
        public List<MeshRenderer> Current { get; } = [];
    }
}
