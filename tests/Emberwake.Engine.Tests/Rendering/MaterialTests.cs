/*
 * Pins down how a Material stores its properties: cloning, the defaults of each shader kind,
 * access by name or id, and what reads of missing names return. The tests need no host and work on
 * materials directly. The thread running through them is that values belong to one material
 * instance and outlive a change of its shader kind.
 */
using Emberwake.Engine.Rendering;

namespace Emberwake.Engine.Tests.Rendering;

public class MaterialTests
{
    private static readonly ColorRgba Red = new(1f, 0f, 0f, 1f);
    private static readonly ColorRgba Blue = new(0f, 0f, 1f, 1f);

    [Fact]
    public void A_copy_and_its_source_change_independently()
    {
        var shared = new Material("Skin", ShaderKind.Lit) { Color = Red, DoubleSided = true };
        shared.SetFloat("Push", 0.25f);
        shared.SetColor("Color2", Blue);

        var copy = shared.Clone();
        copy.SetFloat("Push", 1f);
        copy.SetColor("Color2", Red);
        copy.Color = Blue;
        // One new property goes to each side after the clone, so a property table shared in either
        // direction would show up as an extra name.
        copy.SetFloat("Extra", 3f);
        shared.SetFloat("OnlyShared", 2f);

        Assert.Equal(0.25f, shared.GetFloat("Push"));
        Assert.Equal(Blue, shared.GetColor("Color2"));
        Assert.Equal(Red, shared.Color);
        Assert.False(shared.HasProperty("Extra"));
        Assert.False(copy.HasProperty("OnlyShared"));
        Assert.Equal(1f, copy.GetFloat("Push"));
        Assert.True(copy.DoubleSided);
        Assert.Equal("Skin", copy.Name);
        Assert.NotEqual(shared.InstanceId, copy.InstanceId);
    }

    /// <summary>
    /// A new material already reports its kind's properties before anything is set, and names that
    /// belong to another kind are absent.
    /// </summary>
    [Theory]
    [InlineData(ShaderKind.Sky, "_Tint", true)]
    [InlineData(ShaderKind.Sky, "_Exposure", true)]
    [InlineData(ShaderKind.Sky, "Push", false)]
    [InlineData(ShaderKind.Lit, "Color2", true)]
    [InlineData(ShaderKind.Lit, "Push", true)]
    [InlineData(ShaderKind.Lit, "_Tint", false)]
    [InlineData(ShaderKind.Additive, "_Color", true)]
    [InlineData(ShaderKind.Transparent, "never set anywhere", false)]
    public void Each_kind_starts_with_the_properties_its_shader_reads(ShaderKind kind, string name, bool expected)
    {
        Assert.Equal(expected, new Material("m", kind).HasProperty(name));
    }

    [Fact]
    public void Sky_defaults_leave_the_gradient_unchanged_and_changing_kind_keeps_values()
    {
        var sky = new Material("Sky", ShaderKind.Sky);
        Assert.Equal(ColorRgba.White, sky.GetColor("_Tint"));
        Assert.Equal(1f, sky.GetFloat("_Exposure"));

        sky.SetFloat("_Exposure", 0.4f);
        // Going to Lit and back must not reset _Exposure to its default of 1.
        sky.Shader = ShaderKind.Lit;
        sky.Shader = ShaderKind.Sky;

        Assert.Equal(0.4f, sky.GetFloat("_Exposure"));
        // Push came in with the Lit kind and stays after the return, although a fresh Sky material
        // does not have it.
        Assert.True(sky.HasProperty("Push"));
    }

    [Fact]
    public void Main_colour_is_reachable_by_its_property_name_and_missing_names_read_neutral()
    {
        var material = new Material();
        // Taken before the write, because only a change of Version is required and not a
        // particular value.
        int version = material.Version;

        material.SetColor("_Color", Red);

        // The Color property and the name _Color reach the same stored value, whichever is
        // written.
        Assert.Equal(Red, material.Color);
        Assert.Equal(Red, material.GetColor(Material.PropertyToId("_Color")));
        Assert.NotEqual(version, material.Version);
        // Missing names do not throw: colours read as white and floats as 0.
        Assert.Equal(ColorRgba.White, material.GetColor("no such colour"));
        Assert.Equal(0f, material.GetFloat("no such float"));
    }

    [Fact]
    public void Property_ids_are_stable_and_name_their_property()
    {
        int id = Material.PropertyToId("_Tint");

        Assert.Equal(id, Material.PropertyToId("_Tint"));
        Assert.NotEqual(id, Material.PropertyToId("_Exposure"));
        Assert.Equal("_Tint", Material.PropertyName(id));
        Assert.Equal(string.Empty, Material.PropertyName(-1));
    }
}
