/*
 * Checks how a MaterialPropertyBlock overrides a material for one renderer, and that texture
 * offset and scale belong to each material. SetPropertyBlock stores a copy of the block,
 * GetPropertyBlock writes the stored values into a block the caller supplies, and EffectiveColor
 * is the override's "_Color" if it has one, otherwise the material's colour.
 */
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class PropertyBlockTests
{
    [Fact]
    public void Renderers_keep_their_own_copy_of_a_shared_block()
    {
        using var run = new SceneRunner();
        var material = new Material("m", Color.White);
        var (a, b) = run.Build(() =>
        {
            var ra = new GameObject("a").AddComponent<MeshRenderer>();
            var rb = new GameObject("b").AddComponent<MeshRenderer>();
            // Both renderers share one material, so an override that wrote through to it would
            // show up in the other renderer and in the last assertion.
            ra.Material = rb.Material = material;
            return (ra, rb);
        });

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        a.SetPropertyBlock(block);
        // The same block is changed after each hand-over; a renderer that kept a reference would
        // end up Blue like the block.
        block.SetColor("_Color", Color.Green);
        b.SetPropertyBlock(block);
        block.SetColor("_Color", Color.Blue);

        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(Color.Red, read.GetColor("_Color"));
        b.GetPropertyBlock(read);
        Assert.Equal(Color.Green, read.GetColor("_Color"));
        Assert.Equal(Color.Red, a.EffectiveColor);
        Assert.Equal(Color.White, material.Color);
    }

    [Fact]
    public void Without_a_block_the_material_colour_draws_and_reads_are_empty()
    {
        using var run = new SceneRunner();
        var r = run.Build(() => new GameObject("r").AddComponent<MeshRenderer>());
        r.Material = new Material("m", Color.Yellow);
        var read = new MaterialPropertyBlock();
        // The block is filled beforehand to show that reading from a renderer without an override
        // empties it instead of leaving old values.
        read.SetColor("_Color", Color.Red);

        r.GetPropertyBlock(read);

        Assert.True(read.IsEmpty);
        // A colour that is not set reads as Clear and raises no error, so use HasProperty to tell
        // it from a stored one.
        Assert.Equal(Color.Clear, read.GetColor("_Color"));
        Assert.Equal(Color.Yellow, r.EffectiveColor);
    }

    [Fact]
    public void Setting_null_removes_the_override_and_other_properties_do_not_recolour()
    {
        using var run = new SceneRunner();
        var r = run.Build(() => new GameObject("r").AddComponent<MeshRenderer>());
        r.Material = new Material("m", Color.Gray);
        var block = new MaterialPropertyBlock();
        // A block holding just a float still counts as an override, yet the colour must fall
        // through to the material's Gray.
        block.SetFloat("_Glow", 2f);
        r.SetPropertyBlock(block);
        Assert.Equal(Color.Gray, r.EffectiveColor);

        block.SetColor("_Color", Color.Red);
        r.SetPropertyBlock(block);
        Assert.Equal(Color.Red, r.EffectiveColor);

        r.SetPropertyBlock(null);
        Assert.False(r.HasPropertyBlock);
        Assert.Equal(Color.Gray, r.EffectiveColor);
    }

    [Fact]
    public void Block_overwrites_in_place_and_names_are_case_sensitive()
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        block.SetColor("_Color", Color.Blue);
        // Differs from "_Color" in one letter's case and must make a second entry, leaving Blue in
        // place.
        block.SetColor("_color", Color.Green);

        Assert.Equal(Color.Blue, block.GetColor("_Color"));
        Assert.Equal(Color.Green, block.GetColor("_color"));
        block.Clear();
        Assert.False(block.HasProperty("_Color"));
    }

    [Fact]
    public void Material_texture_offset_and_scale_are_kept_per_material()
    {
        var sea = new Material("sea", Color.White, ProceduralTextures.Checker);
        var other = new Material("other", Color.White, ProceduralTextures.Checker);

        sea.MainTextureOffset = new Vector2(0.2f, 0.1f);
        sea.MainTextureScale = new Vector2(2f, 3f);

        Assert.Equal(new Vector2(0.2f, 0.1f), sea.MainTextureOffset);
        Assert.Equal(Vector2.Zero, other.MainTextureOffset);
        Assert.Equal(Vector2.One, other.MainTextureScale);
        // Both materials hold the very same texture object, so the offset and scale cannot be
        // stored on the texture.
        Assert.Same(sea.MainTexture, other.MainTexture);
    }
}
