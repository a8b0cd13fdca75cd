using System.Numerics;

namespace TumbleRun.Platform;

/// <summary>
/// Something drawn in the 3D world by every camera that sees its object's layer. Its materials
/// are shared (<see cref="SharedMaterial"/>) until <see cref="Material"/> is read, which gives the
/// renderer its own copy to change without touching the others.
/// </summary>
public abstract class Renderer : Component, IRenderListed
{
    [RuntimeState] private int listIndex = -1;
    int IRenderListed.ListIndex { get => listIndex; set => listIndex = value; }

    private Material?[] materials = [null];
    [RuntimeState] private bool ownsFirst;

    /// <summary>Among blended draws, lower orders are drawn first (under); then back to front.</summary>
    public int SortingOrder;

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
            ownsFirst = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material Material
    {
        get
        {
            if (!ownsFirst || materials.Length == 0 || materials[0] == null)
            {
                var copy = SharedMaterial != null ? new Material(SharedMaterial) : new Material();
                if (materials.Length == 0) materials = [copy];
                else materials[0] = copy;
                ownsFirst = true;
            }
            return materials[0]!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>One material per sub-mesh (the array is copied in and out).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value is { Length: > 0 } ? (Material?[])value.Clone() : [null];
            ownsFirst = false;
        }
    }

    public int MaterialCount => materials.Length;

    /// <summary>The material of a sub-mesh (the last one serves the extra sub-meshes), without copying.</summary>
    public Material? GetSharedMaterial(int index) => materials.Length == 0 ? null : materials[Math.Min(index, materials.Length - 1)];

    public void SetSharedMaterial(int index, Material? material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= materials.Length) Array.Resize(ref materials, index + 1);
        materials[index] = material;
        if (index == 0) ownsFirst = false;
    }

    protected sealed override void OnEnabled() => RenderWorld.Of(Engine).rendererList.Add(this);
    protected sealed override void OnDisabled() => RenderWorld.Of(Engine).rendererList.Remove(this);

    /// <summary>The world-space box around what is drawn, for culling.</summary>
    public abstract Bounds WorldBounds { get; }

    protected static Bounds TransformBounds(Bounds local, Matrix4x4 m) => local.Transformed(m);
}

/// <summary>Draws a mesh with one material per sub-mesh.</summary>
public class MeshRenderer : Renderer
{
    private Mesh? mesh;
    [RuntimeState] private MeshFilter? filter;

    /// <summary>The mesh drawn: its own, else the one of a <see cref="MeshFilter"/> on the same object.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (mesh != null) return mesh;
            if (filter == null || filter.IsDestroyed) filter = SceneObject.GetComponent<MeshFilter>();
            return filter?.Mesh;
        }
        set => mesh = value;
    }

    /// <summary>Drawn as a skinned mesh (its pieces follow bones); ours are rigid, so it only tells the kind apart.</summary>
    public virtual bool IsSkinned => false;

    public override Bounds WorldBounds =>
        Mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : TransformBounds(Mesh.Bounds, Transform.LocalToWorldMatrix);
}

/// <summary>Holds the mesh of an object for its <see cref="MeshRenderer"/> (and for mesh colliders).</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}

/// <summary>
/// The renderer of a body. Our dummies are rigid pieces, so it draws like a <see cref="MeshRenderer"/>;
/// switching it off hides the body.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public override bool IsSkinned => true;
}

/// <summary>A sprite as a flat picture in the world, facing −z, sized by the sprite's pixels per unit.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX, FlipY;

    public Color GetColor() => Color;
    public void SetColor(Color value) => Color = value;

    /// <summary>The rectangle in local units, around the sprite's pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            if (Sprite == null) return default;
            float w = Sprite.Width / Sprite.PixelsPerUnit, h = Sprite.Height / Sprite.PixelsPerUnit;
            return new Rect(-Sprite.Pivot.X * w, -Sprite.Pivot.Y * h, w, h);
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var r = LocalRect;
            var local = new Bounds(new Vector3(r.Center, 0), new Vector3(r.Width * 0.5f, r.Height * 0.5f, 0.01f));
            return TransformBounds(local, Transform.LocalToWorldMatrix);
        }
    }
}
