using System.Security.Cryptography;
using System.Text;
using Nerith.Engine.Core;

namespace Nerith.Engine.Hosting;

/// <summary>
/// A fingerprint of where a run ended: every object's name, activity, position and rotation (exact bits)
/// and the data folder's files. Two runs that end alike give the same text.
/// </summary>
public static class RunEndState
{
    public static string Of(Runtime runtime)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] bytes = new byte[4];
        void Add(float f)
        {
            BitConverter.TryWriteBytes(bytes, f);
            hash.AppendData(bytes);
        }
        IReadOnlyList<SceneObject> objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            hash.AppendData(Encoding.UTF8.GetBytes(o.Name));
            hash.AppendData([o.ActiveInHierarchy ? (byte)1 : (byte)0]);
            var p = o.Transform.Position;
            var r = o.Transform.Rotation;
            Add(p.X); Add(p.Y); Add(p.Z);
            Add(r.X); Add(r.Y); Add(r.Z); Add(r.W);
        }
        hash.AppendData(Encoding.UTF8.GetBytes(DataDigest(runtime.Options.DataFolder)));
        return $"{objects.Count} objects, {Convert.ToHexStringLower(hash.GetHashAndReset())}";
    }

    // A folder that grew past what a snapshot holds still ends the run: the two runs then differ in this text.
    static string DataDigest(string? folder)
    {
        try { return DataFolderSnapshot.Read(folder).Digest; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unreadable: " + e.Message; }
    }
}
