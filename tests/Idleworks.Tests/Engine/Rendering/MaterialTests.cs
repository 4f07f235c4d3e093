/*
 * Checks material properties, sharing and file loading, and also the renderer registry, world
 * bounds and mesh validation. Much of it turns on one distinction: SharedMaterial is the instance
 * several renderers may point at, while reading Material gives a renderer a private copy that
 * replaces the shared one. DrawColor is the visible result, the material's colour multiplied by
 * the renderer's tint. Tests for bad input read the errors LogCapture gathered and check that the
 * earlier state or a null result is left behind.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Rendering;

public sealed class MaterialTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();
    IReadOnlyList<string> _errors => _log.Errors;

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void PropertyBagsKeepEachKindApartAndCopiesAreIndependent()
    {
        var m = new Material("m");
        m.SetFloat("_Fill", 0.25f);
        // The same name is stored again as another kind. The float written above must survive, and
        // no colour of that name may appear.
        m.SetVector("_Fill", new Vector4(1, 2, 3, 4));
        m.SetColor("_Tint", Color.Red);
        m.MainTextureOffset = new Vector2(0.5f, 0f);
        Assert.Equal(0.25f, m.GetFloat("_Fill"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Fill"));
        Assert.False(m.HasColor("_Fill"));
        Assert.True(m.HasProperty("_Tint"));
        // An unknown name reads as zero rather than throwing.
        Assert.Equal(0f, m.GetFloat("missing"));

        var copy = new Material(m);
        Assert.True(copy.IsInstance);
        copy.SetFloat("_Fill", 0.9f);
        // The offset is changed on the copy only; if both shared one property store, the checks on
        // m below would see 0.6 and 0.9.
        copy.MainTextureOffset += new Vector2(0.1f, 0f);
        Assert.Equal(0.25f, m.GetFloat("_Fill"));
        Assert.Equal(0.5f, m.MainTextureOffset.X);
        Assert.Equal(Color.Red, copy.GetColor("_Tint"));
    }

    [Fact]
    public void ReadingTheMaterialGivesTheRendererItsOwnCopyOnce()
    {
        var shared = new Material("Body") { Color = Color.Gray };
        var a = new SceneObject("a").AddComponent<ShapeRenderer>();
        var b = new SceneObject("b").AddComponent<ShapeRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // A change to the shared material shows on every renderer that uses it.
        shared.Color = Color.Blue;
        Assert.Equal(Color.Blue, a.DrawColor);
        Assert.Equal(Color.Blue, b.DrawColor);

        // This first read makes the copy and also puts it in SharedMaterial, so later reads of
        // either property return the same instance. Code that only wants to look at the colour
        // should therefore not go through Material, as the renderer stops following the shared
        // one.
        var own = a.Material;
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasMaterialInstance);
        own.Color = Color.Green;
        own.SetFloat("_Glow", 2f);
        Assert.Equal(Color.Green, a.DrawColor);
        // b still points at the shared material, so neither the green nor the new float reaches
        // it.
        Assert.Equal(Color.Blue, b.DrawColor);
        Assert.False(shared.HasFloat("_Glow"));

        // Assigning a shared material again drops the copy; the next read makes a fresh one from it.
        a.SharedMaterial = shared;
        Assert.False(a.HasMaterialInstance);
        Assert.NotSame(own, a.Material);
        Assert.Equal(Color.Blue, a.Material.Color);
    }

    [Fact]
    public void TintMultipliesTheMaterialColourAndARendererWithoutMaterialGetsADefaultCopy()
    {
        var r = new SceneObject("r").AddComponent<ShapeRenderer>();
        r.Color = new Color(0.5f, 1f, 1f, 1f);
        // With no material assigned, the tint alone decides the colour, as if multiplied by white.
        Assert.Equal(r.Color, r.DrawColor);
        r.Material.Color = new Color(1f, 0.5f, 1f, 0.5f);
        // Multiplied channel by channel, alpha included: 0.5 × 1, 1 × 0.5, 1 × 1 and 1 × 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), r.DrawColor);
    }

    [Fact]
    public void ACloneStartsFromTheOriginalsLookButChangesOnlyItself()
    {
        var original = new SceneObject("coin");
        var r = original.AddComponent<ShapeRenderer>();
        r.Material.Color = Color.Yellow;
        var copy = SceneObject.Clone(original).GetComponent<ShapeRenderer>()!;
        // The clone shows the yellow that was set on the original's private copy, so cloning
        // carries a changed material along and not just the default one.
        Assert.Equal(Color.Yellow, copy.DrawColor);
        copy.Material.Color = Color.Red;
        Assert.Equal(Color.Yellow, r.DrawColor);
        Assert.Equal(Color.Red, copy.DrawColor);
    }

    [Fact]
    public void MaterialsLoadByNameFromTheirFilesAndAreShared()
    {
        var outline = Material.Load("Outline");
        Assert.NotNull(outline);
        Assert.True(outline!.IsOutline);
        Assert.True(outline.GetFloat(Material.OutlineWidthProperty) > 0f);
        // The folder prefix is optional and both loaders answer with one instance, so a change
        // made to a loaded material shows wherever that name is used.
        Assert.Same(outline, Material.Load("Materials/Outline"));
        Assert.Same(outline, LevelAssets.Load<Material>("Materials/Outline"));

        var particle = Material.Load("Particle");
        // The texture named inside the material file resolves to the same instance a direct load
        // returns.
        Assert.Same(Texture.Load("Particle"), particle!.MainTexture);
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"color\": \"purple\"}", "color")]
    [InlineData("{\"floats\": {\"_A\": \"x\"}}", "malformed")]
    [InlineData("{\"mainTextureOffset\": [1, 2, 3, 4, 5]}", "more than four")]
    [InlineData("{\"shader\": ", "malformed")]
    public void BrokenMaterialFilesGiveNullAndSayWhy(string json, string reason)
    {
        Assert.Null(Material.Parse("Broken", json));
        // The error has to carry both the quoted material name and the reason, so that a broken
        // file can be found from the log alone.
        Assert.Contains(_errors, e => e.Contains("\"Broken\"") && e.Contains(reason));
    }

    [Fact]
    public void MaterialFilesReadEveryPropertyKind()
    {
        // The comma after the last property is part of the test: the parser has to accept trailing
        // commas.
        var m = Material.Parse("Full", """
            {
              "shader": "Unlit", "color": "#FF000080",
              "mainTexture": "Coin", "mainTextureScale": [2, 3], "mainTextureOffset": [0.5, 0.25],
              "floats": { "_Amount": 0.75 }, "vectors": { "_Dir": [1, 0, 1] },
              "colors": { "_Rim": [0, 1, 0] }, "textures": { "_Mask": "Circle" },
            }
            """)!;
        Assert.Equal("Unlit", m.Shader);
        // The last two hex digits are alpha: 80 is 128, so 128 / 255, about 0.502.
        Assert.Equal(128f / 255f, m.Color.A, 4);
        Assert.Equal(new Vector2(2, 3), m.MainTextureScale);
        Assert.Equal(new Vector2(0.5f, 0.25f), m.MainTextureOffset);
        Assert.Equal(0.75f, m.GetFloat("_Amount"));
        // Three numbers were given, so the fourth component of a vector is filled with 0, whereas
        // a colour given three gets an alpha of 1.
        Assert.Equal(new Vector4(1, 0, 1, 0), m.GetVector("_Dir"));
        Assert.Equal(new Color(0, 1, 0, 1), m.GetColor("_Rim"));
        Assert.Same(Texture.Load("Circle"), m.GetTexture("_Mask"));
        Assert.Same(Texture.Load("Coin"), m.MainTexture);
    }

    [Fact]
    public void TheViewFindsEnabledRenderersOnly()
    {
        var registry = RenderRegistry.Current;
        var a = new SceneObject("a").AddComponent<ShapeRenderer>();
        var b = new SceneObject("b").AddComponent<LineRenderer>();
        var c = new SceneObject("c").AddComponent<MeshRenderer>();
        // The exact count relies on the fresh host starting with no renderers registered.
        Assert.Equal(3, registry.Renderers.Count);
        a.Enabled = false;
        // Switching off the owner must remove the renderer just as disabling the component does,
        // leaving only c.
        b.Owner.SetActive(false);
        Assert.Equal(new Renderer[] { c }, registry.Renderers);
        a.Enabled = true;
        SceneObject.DestroyImmediate(c.Owner);
        // a is back after being enabled again, c went with its destroyed owner, and b is still
        // inactive.
        Assert.Equal(new Renderer[] { a }, registry.Renderers);
    }

    [Fact]
    public void WorldBoundsFollowShapeSizeAndPose()
    {
        var o = new SceneObject("pillar");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        o.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var r = o.AddComponent<ShapeRenderer>();
        r.Shape = ShapeKind.Cylinder;
        r.Offset = new Vector3(0f, 1f, 0f);
        var b = r.Bounds;
        // The owner's (10, 0, 0) plus the offset (0, 1, 0); the offset lies on the turning axis,
        // so the 90 degree turn leaves it alone.
        AssertNear(new Vector3(10f, 1f, 0f), b.Center);
        // Scaled 2 along its own X, which the turn lays along world Z.
        AssertNear(new Vector3(1f, 2f, 2f), b.Size);
    }

    [Fact]
    public void MeshesRefuseTrianglesThatDoNotFitTheirVertices()
    {
        var mesh = new Mesh("quad")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
        };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        Assert.Equal(2, mesh.TriangleCount);
        // Four vertices allow indices 0 to 3, so 4 is refused. The next list has two indices,
        // which do not make up a triangle. Each refusal logs one error and keeps the two triangles
        // set before.
        mesh.Triangles = new[] { 0, 1, 4 };
        mesh.Triangles = new[] { 0, 1 };
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(2, _errors.Count);
        AssertNear(new Vector3(0.5f, 0.5f, 0f), mesh.Bounds.Center);
        mesh.RecalculateNormals();
        // Clockwise as seen from -Z, so the quad faces the viewer standing at -Z.
        AssertNear(-Vector3.UnitZ, mesh.Normals[0]);
    }

    /// <summary>
    /// Compares by distance, since turning by 90 degrees in floats leaves small rounding errors
    /// that exact equality would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + " got " + actual);
}
