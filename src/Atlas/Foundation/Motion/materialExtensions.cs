// Colour tweens and blends of materials: the selection highlight fades its emission and main colour
// with LerpMaterialColor; the visibility menu copies materials with setToMaterial.
using System.Collections;

namespace Jingluo.Atlas.Foundation;

public static class materialExtensions
{
    public static IEnumerator LerpMaterialColor(this Material? mat, Color from, Color to, float speed) =>
        TweenLoop.Run(speed, () => TweenLoop.Alive(mat), t => mat!.color = Blend(from, to, t), null);

    public static IEnumerator LerpMaterialColor(this Material? mat, Color from, Color to, float speed, string property) =>
        LerpMaterialColor(mat, from, to, speed, property, null);

    public static IEnumerator LerpMaterialColor(this Material? mat, Color from, Color to, float speed, string property,
        Action? callback) =>
        TweenLoop.Run(speed, () => TweenLoop.Alive(mat), t => mat!.SetColor(property, Blend(from, to, t)), callback);

    static Color Blend(Color from, Color to, float t)
    {
        float f = Mathf.Clamp01(t);
        return new Color(from.r + (to.r - from.r) * f, from.g + (to.g - from.g) * f, from.b + (to.b - from.b) * f,
            from.a + (to.a - from.a) * f);
    }

    /// <summary>Blends every property of <paramref name="mat"/> toward <paramref name="toMat"/>, each step from the
    /// already blended values, so it closes in faster than linearly.</summary>
    public static IEnumerator LerMaterial(this Material? mat, Material? toMat, float speed)
    {
        if (!TweenLoop.Alive(mat) || !TweenLoop.Alive(toMat)) yield break;
        if (speed <= 0f)
        {
            mat!.Lerp(mat, toMat!, 1f);
            yield break;
        }
        float t = 0f;
        while (true)
        {
            Debug.Log(t.ToString(System.Globalization.CultureInfo.InvariantCulture));
            t += Time.deltaTime * speed;
            mat!.Lerp(mat, toMat!, Mathf.Clamp01(t));
            yield return null;
            if (!TweenLoop.Alive(mat) || !TweenLoop.Alive(toMat) || t >= 1f) yield break;
        }
    }

    /// <summary><paramref name="mat"/> takes the other material's shader and all its property values.</summary>
    public static void setToMaterial(this Material? mat, Material? toMaterial)
    {
        if (!TweenLoop.Alive(mat) || !TweenLoop.Alive(toMaterial)) return;
        mat!.shader = toMaterial!.shader;
        mat.CopyPropertiesFromMaterial(toMaterial);
    }

    /// <summary>Pairwise for every index both lists have.</summary>
    public static void setToMaterial(this List<Material>? mats, List<Material>? toMaterials)
    {
        if (mats == null || toMaterials == null) return;
        int n = Math.Min(mats.Count, toMaterials.Count);
        for (int i = 0; i < n; i++) setToMaterial(mats[i], toMaterials[i]);
    }

    /// <summary>Copies the bump map, main texture, specular colour and shininess, where the first material has them.</summary>
    public static void CopyOnlyFoundMaterialProperties(this Material? first, Material? second)
    {
        if (!TweenLoop.Alive(first) || !TweenLoop.Alive(second)) return;
        if (first!.HasProperty("_BumpMap")) second!.SetTexture("_BumpMap", first.GetTexture("_BumpMap"));
        if (first.HasProperty("_MainTex")) second!.mainTexture = first.mainTexture;
        if (first.HasProperty("_SpecColor")) second!.SetColor("_SpecColor", first.GetColor("_SpecColor"));
        if (first.HasProperty("_Shininess")) second!.SetFloat("_Shininess", first.GetFloat("_Shininess"));
    }
}
