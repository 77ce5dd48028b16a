/*
 * Checks helpers that copy and blend materials, clear the line between a camera and an object, and
 * change colliders, shadows and lists of objects in bulk. Everything runs on a headless engine:
 * the constructor starts the host and a RoutineRunner for the blend, and Dispose ends the host. A
 * routine takes its first step inside Run and the later ones on host.Step. Some helpers report
 * through the log, so those tests read host.Log as well as the objects.
 */
using Jingluo.Atlas.Foundation;

namespace Jingluo.Atlas.Tests.Foundation;

/// <summary>Material copies and blends, the line-of-sight diagnostic, and the small bulk changes on scene objects.</summary>
public class MaterialAndSightLineTests : IDisposable
{
    readonly HeadlessHost host = new(0.25);
    readonly RoutineRunner runner;

    public MaterialAndSightLineTests()
    {
        runner = new GameObject("runner").AddComponent<RoutineRunner>();
        host.Step();                     // from here on every frame lasts 0.25 s
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Material_copies_take_what_they_promise()
    {
        var bump = new Texture2D(2, 2);
        var main = new Texture2D(2, 2);
        // The source is Unlit and the targets start as Lit, so the shader kind shows whether a
        // copy took only properties or the whole material.
        var source = new Material(ShaderKind.Unlit);
        source.SetTexture("_BumpMap", bump);
        source.mainTexture = main;
        source.SetColor("_SpecColor", Color.red);
        source.SetFloat("_Shininess", 0.7f);
        source.SetFloat("_Other", 3f);

        var partial = new Material(ShaderKind.Lit);
        // Exists only on the target, and must survive the partial copy.
        partial.SetFloat("_Keep", 1f);
        source.CopyOnlyFoundMaterialProperties(partial);
        Assert.Same(bump, partial.GetTexture("_BumpMap"));
        Assert.Same(main, partial.mainTexture);
        Assert.Equal(Color.red, partial.GetColor("_SpecColor"));
        Assert.Equal(0.7f, partial.GetFloat("_Shininess"));
        Assert.False(partial.HasProperty("_Other"));           // only the four named properties travel
        Assert.Equal(1f, partial.GetFloat("_Keep"));
        Assert.Equal(ShaderKind.Lit, partial.kind);

        var whole = new Material(ShaderKind.Lit);
        var absentPair = new Material(ShaderKind.Lit);
        // The call is made on the targets, and the sources are matched to them by position. With
        // one source for two targets, the second has no partner.
        new List<Material> { whole, absentPair }.setToMaterial(new List<Material> { source });
        Assert.Equal(ShaderKind.Unlit, whole.kind);            // the shader comes along
        Assert.Equal(3f, whole.GetFloat("_Other"));
        Assert.Equal(ShaderKind.Lit, absentPair.kind);         // no partner: left alone
    }

    [Fact]
    public void A_material_blend_closes_in_each_frame_and_lands_on_the_goal()
    {
        var mat = new Material(ShaderKind.Lit) { color = Color.black };
        var goal = new Material(ShaderKind.Lit) { color = Color.white };
        // The share of the gap closed is running time times speed, here 0.25 * 2 = 0.5 in the
        // first step. Black to white therefore stands at 0.5 after it.
        runner.Run(mat.LerMaterial(goal, 2f));                 // the first step runs at once: t = 0.5
        Assert.Equal(0.5f, mat.color.r, 4);
        host.Step();                                           // t = 1: the rest of the gap
        Assert.Equal(1f, mat.color.r, 4);
        Assert.False(runner.done);
        // The goal is reached one frame before the routine ends, so done turns true only after
        // this step.
        host.Step();
        Assert.True(runner.done);
        Assert.Contains(host.Log, e => e.message == "0.5");    // the running time is logged before each step
    }

    [Fact]
    public void The_sight_line_diagnostic_switches_off_what_stands_before_the_object()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The camera, the blocker, the target and the object behind the camera all stand on the z
        // axis, at -10, -5, 0 and -20. Only "aside", at x = 5, is off the line.
        cam.transform.position = new Vector3(0f, 0f, -10f);
        var target = new GameObject("target");
        target.AddComponent<BoxCollider>();
        var blocker = new GameObject("blocker");
        blocker.AddComponent<BoxCollider>();
        blocker.transform.position = new Vector3(0f, 0f, -5f);
        var behindCamera = new GameObject("behindCamera");
        behindCamera.AddComponent<BoxCollider>();
        behindCamera.transform.position = new Vector3(0f, 0f, -20f);   // the ray runs on past the camera
        var aside = new GameObject("aside");
        aside.AddComponent<BoxCollider>();
        aside.transform.position = new Vector3(5f, 0f, -5f);

        // The call does more than answer: it returns true because something was in the way, and it
        // switches those objects off. The target has a collider on the same line and must stay on.
        Assert.True(target.transform.IsSomethingInFrontOfThis(cam));
        Assert.False(blocker.activeSelf);
        Assert.False(behindCamera.activeSelf);
        Assert.True(target.activeSelf && aside.activeSelf);
        Assert.Contains(host.Log, e => e.message == "blocker");

        // This depends on the call above, which switched off the objects on the line. Run alone,
        // it would return true.
        Assert.False(target.transform.IsSomethingInFrontOfThis(cam));  // the line is clear now
        Assert.False(target.transform.IsSomethingInFrontOfThis(null)); // no camera: nothing to look from
    }

    [Fact]
    public void Bulk_changes_skip_what_is_not_there()
    {
        var a = new GameObject("a");
        var collider = a.AddComponent<BoxCollider>();
        var renderer = a.AddComponent<MeshRenderer>();
        var plain = new GameObject("plain");
        a.SetCollider(false);
        a.SetShadows(ShadowCastingMode.ShadowsOnly);
        plain.SetCollider(false);                              // no collider, no renderer: nothing happens
        plain.SetShadows(ShadowCastingMode.Off);
        Assert.False(collider.enabled);
        Assert.Equal(ShadowCastingMode.ShadowsOnly, renderer.shadowCastingMode);

        plain.transform.position = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), plain.transform.GetPosition());
        // The search is for the base type and finds the MeshRenderer. The object without a
        // renderer and the null entry are passed over, so the result has one item.
        Assert.Same(renderer, Assert.Single(new List<GameObject> { plain, a, null! }.ReturnItemsOfType<Renderer>()));

        var list = new List<GameObject> { a, plain };
        // The list is empty as soon as the call returns, but the objects are checked only after a
        // frame, because the engine carries out a destroy at the end of the frame.
        list.DestroyAndClearList();
        Assert.Empty(list);
        host.Step();
        Assert.True(a.IsDestroyed && plain.IsDestroyed);
    }
}
