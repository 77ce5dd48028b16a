// What makes an object visible: its materials, shadow flags and world bounds. The backend reports which
// renderers it drew; a renderer whose visibility changes sends OnBecameVisible / OnBecameInvisible by name
// to the components of its object.
namespace Jingluo.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

public abstract class Renderer : Behaviour
{
    Material?[] sharedMaterialsField = Array.Empty<Material?>();
    // Which slots already hold this renderer's own copy; replaced, never mutated, so copies of the object do not share it.
    bool[] ownCopy = Array.Empty<bool>();
    [NonSerialized] bool visible;

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;
    /// <summary>A simpler stand-in for the drawn mesh in shadow maps (null: the drawn mesh casts). It is drawn
    /// one-sided, so it must be closed.</summary>
    public Mesh? shadowCasterMesh;
    /// <summary>Added to the material's queue to order renderers that share one.</summary>
    public int sortingOrder;
    /// <summary>Coarser meshes drawn in place of the mesh while the item is small on screen (null: the mesh
    /// always). Renderers may share one array. Colliders, picking and shadow maps keep the mesh.</summary>
    public MeshLevel[]? coarserMeshes;

    public Material? sharedMaterial
    {
        get => sharedMaterialsField.Length > 0 ? sharedMaterialsField[0] : null;
        set
        {
            var list = sharedMaterialsField.Length > 0 ? (Material?[])sharedMaterialsField.Clone() : new Material?[1];
            list[0] = value;
            var own = ownCopy.Length == list.Length ? (bool[])ownCopy.Clone() : new bool[list.Length];
            own[0] = false;
            sharedMaterialsField = list;
            ownCopy = own;
        }
    }

    public Material[] sharedMaterials
    {
        get => sharedMaterialsField.Where(m => m != null).Select(m => m!).ToArray();
        set
        {
            sharedMaterialsField = value == null ? Array.Empty<Material?>() : value.Select(m => (Material?)m).ToArray();
            ownCopy = new bool[sharedMaterialsField.Length];
        }
    }

    /// <summary>
    /// This renderer's own copy of the first material, made on first access, so edits do not reach other
    /// renderers that share the original. Setting it assigns the given material as that copy.
    /// </summary>
    public Material? material
    {
        get
        {
            if (sharedMaterialsField.Length == 0 || sharedMaterialsField[0] == null) return null;
            MakeOwnCopies(firstOnly: true);
            return sharedMaterialsField[0];
        }
        set
        {
            sharedMaterial = value;
            var own = (bool[])ownCopy.Clone();
            own[0] = value != null;
            ownCopy = own;
        }
    }

    public Material[] materials
    {
        get
        {
            MakeOwnCopies(firstOnly: false);
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = value;
            ownCopy = sharedMaterialsField.Select(m => m != null).ToArray();
        }
    }

    void MakeOwnCopies(bool firstOnly)
    {
        int count = firstOnly ? System.Math.Min(1, sharedMaterialsField.Length) : sharedMaterialsField.Length;
        Material?[]? list = null;
        bool[]? own = null;
        for (int i = 0; i < count; i++)
        {
            var m = sharedMaterialsField[i];
            if (m == null || ownCopy[i]) continue;
            list ??= (Material?[])sharedMaterialsField.Clone();
            own ??= (bool[])ownCopy.Clone();
            list[i] = new Material(m) { name = m.name + " (Instance)" };
            own[i] = true;
        }
        if (list != null) { sharedMaterialsField = list; ownCopy = own!; }
    }

    /// <summary>Materials as stored, nulls included (for the backend).</summary>
    internal ReadOnlySpan<Material?> MaterialSlots => sharedMaterialsField;

    /// <summary>The mesh to draw, or null when there is nothing to draw.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>World-space box around what this renderer draws.</summary>
    public Bounds bounds
    {
        get
        {
            Mesh? mesh = DrawnMesh;
            if (mesh == null) return new Bounds(transform.position, Vector3.zero);
            return TransformBounds(mesh.bounds, transform.localToWorldMatrix);
        }
    }

    public Bounds localBounds => DrawnMesh?.bounds ?? default;

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        Vector3 centre = m.MultiplyPoint3x4(local.center);
        Vector3 e = local.extents;
        // The box of a transformed box: each world half-extent is the sum of |row| · local extents.
        Vector3 extents = new(
            MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z,
            MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z,
            MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z);
        return new Bounds { center = centre, extents = extents };
    }

    /// <summary>Whether a camera drew it in the last frame that was drawn.</summary>
    public bool isVisible => visible;

    /// <summary>Called by whoever draws: sends the visibility messages when the state changes.</summary>
    internal void SetVisible(bool value)
    {
        if (visible == value) return;
        visible = value;
        if (owner == null || IsDestroyed) return;
        gameObject.SendMessage(value ? "OnBecameVisible" : "OnBecameInvisible", null, SendMessageOptions.DontRequireReceiver);
    }

    protected override void OnEnable() => RenderRegistry.Of(this).liveRenderers.Add(this);

    protected override void OnDisable()
    {
        RenderRegistry.Of(this).liveRenderers.Remove(this);
        SetVisible(false);
    }
}

public class MeshRenderer : Renderer
{
    MeshFilter? filter;

    internal override Mesh? DrawnMesh
    {
        get
        {
            if (filter == null || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }
}
