using Nerith.Engine.Rendering;

namespace Nerith.Desktop.Rendering;

/// <summary>
/// GPU copies of meshes, uploaded on first draw and again only when a mesh's version rises. Copies not
/// drawn for a while are released, so removed objects and far terrain chunks do not pile up.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    readonly Dictionary<Mesh, GpuMesh> entries = new(512, ReferenceEqualityComparer.Instance);
    readonly List<Mesh> idle = new(64);

    public int Count => entries.Count;

    /// <summary>Copies uploaded and released since the cache was made.</summary>
    public long Uploaded { get; private set; }
    public long Released { get; private set; }

    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (!entries.TryGetValue(mesh, out GpuMesh? gpu) || gpu.Version != mesh.Version)
        {
            gpu?.Dispose();
            gpu = GpuMesh.Upload(mesh);
            Uploaded++;
            entries[mesh] = gpu;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    public void ReleaseIdle(long frame, int idleFrames)
    {
        foreach (KeyValuePair<Mesh, GpuMesh> entry in entries)
            if (frame - entry.Value.LastUsedFrame > idleFrames) idle.Add(entry.Key);
        foreach (Mesh mesh in idle)
        {
            entries[mesh].Dispose();
            entries.Remove(mesh);
        }
        Released += idle.Count;
        idle.Clear();
    }

    public void Dispose()
    {
        foreach (GpuMesh gpu in entries.Values) gpu.Dispose();
        entries.Clear();
    }
}
