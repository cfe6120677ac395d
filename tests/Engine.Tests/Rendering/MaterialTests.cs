/*
 * Checks that materials are bags of named colours and floats with fixed defaults, and that they
 * are copied wherever they change hands. Clone must give an independent copy, and a visual must
 * copy what is assigned to it, so that highlighting one object cannot recolour another that was
 * given the same material.
 */
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void NewMaterial_IsWhiteAndMatte_AndAnswersDefaultsForMissingProperties()
    {
        var material = new Material();
        Assert.Equal(Color.White, material.GetColor("_Color"));
        Assert.Equal(0f, material.GetFloat("_Metallic"));
        Assert.True(material.HasProperty("_Color"));
        Assert.True(material.HasProperty("_Metallic"));
        Assert.False(material.HasProperty("_Glow"));
        // A missing float reads as 0, just like a metallic value of 0; HasProperty is what tells
        // the two apart.
        Assert.Equal(0f, material.GetFloat("_Glow"));
        material.SetFloat("_Glow", 0.5f);
        Assert.True(material.HasProperty("_Glow"));
        Assert.Equal(0.5f, material.GetFloat("_Glow"));
    }

    [Fact]
    public void Clone_CopiesEveryProperty_AndStaysIndependent()
    {
        var original = new Material("Top", Color.Red, 0.3f);
        original.SetColor("_Edge", Color.Blue);
        original.SetFloat("_Glow", 2f);
        var copy = original.Clone();
        Assert.Equal("Top", copy.Name);
        Assert.Equal(Color.Red, copy.Color);
        Assert.Equal(0.3f, copy.Metallic);
        Assert.Equal(Color.Blue, copy.GetColor("_Edge"));
        Assert.Equal(2f, copy.GetFloat("_Glow"));

        // One float and one colour are changed, so that sharing either kind of value with the
        // original would show.
        copy.SetFloat("_Metallic", 1f);
        copy.SetColor("_Edge", Color.Green);
        // The constructor's metallic argument and the "_Metallic" property are one and the same
        // value.
        Assert.Equal(0.3f, original.GetFloat("_Metallic"));
        Assert.Equal(Color.Blue, original.GetColor("_Edge"));
    }

    [Fact]
    public void VisualsSharingAMaterial_EachOwnACopy()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var body = new Material("Body", Color.Yellow);
        var top = new Material("Top", Color.White);
        var a = t.Runtime.CreateObject("a").AddComponent<MeshVisual>();
        var b = t.Runtime.CreateObject("b").AddComponent<MeshVisual>();
        // Both visuals get the same two instances, and each must end up with its own pair.
        a.Materials = [body, top];
        b.Materials = [body, top];
        Assert.NotSame(a.Materials[1], b.Materials[1]);
        Assert.NotSame(top, a.Materials[1]);

        // The game highlights one platform through its second material.
        a.Materials[1].SetFloat("_Metallic", 1f);
        a.Materials[0].Color = Color.Red;
        Assert.Equal(0f, b.Materials[1].GetFloat("_Metallic"));
        Assert.Equal(0f, top.Metallic);
        Assert.Equal(Color.Yellow, b.Materials[0].Color);
        Assert.Equal(Color.Yellow, body.Color);

        // Assigning the first material alone copies too, and keeps the second.
        b.Material = a.Materials[0];
        Assert.Equal(Color.Red, b.Material.Color);
        Assert.NotSame(a.Materials[0], b.Material);
        Assert.Equal(2, b.Materials.Count);
        // Index 2 is one past the end of a list of two: the list grows by one, and the material is
        // copied here as well.
        b.SetMaterial(2, top);
        Assert.Equal(3, b.Materials.Count);
        Assert.NotSame(top, b.Materials[2]);
    }

    [Fact]
    public void EmptyMaterialList_LeavesOneWhiteMaterial()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var visual = t.Runtime.CreateObject("a").AddComponent<MeshVisual>();
        // An empty list is replaced by one default material, so reading Material afterwards still
        // works.
        visual.Materials = [];
        Assert.Single(visual.Materials);
        Assert.Equal(Color.White, visual.Material.Color);
    }
}
