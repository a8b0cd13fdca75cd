namespace TumbleRun.Platform;

/// <summary>
/// Merges the still geometry under one object into a few meshes, one per shared material, so a
/// course of hundreds of pieces costs a handful of draws. The originals' renderers are switched
/// off (their objects, colliders and behaviours stay); the merged renderers sit on a child
/// "Static Batch" of the root, so moving the root moves them all. Merged pieces no longer move,
/// recolour or hide on their own.
/// </summary>
public static class StaticBatch
{
    public const string ObjectName = "Static Batch";

    /// <summary>Merges the active mesh renderers under <paramref name="root"/> that <paramref name="include"/> accepts (all but skinned ones by default); returns the merged renderers.</summary>
    public static List<MeshRenderer> Combine(SceneObject root, Func<MeshRenderer, bool>? include = null)
    {
        var groups = new Dictionary<(Material?, int layer), (MeshBuilder builder, List<MeshRenderer> parts)>();
        var toRoot = root.Transform.WorldToLocalMatrix;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.IsSkinned || r.Mesh == null || r.MaterialCount > 1 || r.Mesh.SubMeshCount > 1) continue;
            if (r.SceneObject.Name == ObjectName || (include != null && !include(r))) continue;
            var key = (r.SharedMaterial, r.SceneObject.Layer);
            if (!groups.TryGetValue(key, out var g)) groups[key] = g = (new MeshBuilder(), new List<MeshRenderer>());
            g.builder.Append(r.Mesh, r.Transform.LocalToWorldMatrix * toRoot, Color.White);
            g.parts.Add(r);
        }
        var result = new List<MeshRenderer>();
        foreach (var ((material, layer), (builder, parts)) in groups)
        {
            if (parts.Count < 2) continue; // nothing to gain
            var o = new SceneObject(ObjectName) { Layer = layer };
            o.Transform.SetParent(root.Transform, false);
            var merged = o.AddComponent<MeshRenderer>();
            merged.Mesh = builder.Build($"{root.Name} batch");
            merged.SharedMaterial = material;
            foreach (var p in parts) p.Enabled = false;
            result.Add(merged);
        }
        return result;
    }
}
