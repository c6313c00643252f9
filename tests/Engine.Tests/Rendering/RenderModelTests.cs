/*
 * Exercises rendering resources and the record of blits on the headless backend. The tests build
 * render textures, shaders and materials directly, call them, and read results back from the
 * objects or from Graphics.Headless.Blits. Shader sources, global values and the temporary pool
 * are static and outlive a test, so World.Reset runs before and after every case. Failure tests
 * check the exception type and also the part of the message that names the size, shader or image
 * at fault.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>Render textures, the temporary pool, shaders by name, materials and blits, without a window.</summary>
[Collection(RunContextCollection.Name)]
public sealed class RenderModelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every case, so this runs before each one and Dispose after
    /// it. Without the pair, a pooled image or an added shader source could leak into the next
    /// test.
    /// </summary>
    public RenderModelTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Theory]
    [InlineData(0, 16)]
    [InlineData(16, 0)]
    [InlineData(-4, 4)]
    public void A_render_texture_without_a_positive_size_is_refused_with_the_size(int width, int height)
    {
        // The constructor and the pool have to refuse the same sizes. One side of zero is enough,
        // as in 0x16, and the message must carry both numbers.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height));
        Assert.Contains($"{width}x{height}", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderTexture.GetTemporary(width, height));
    }

    [Fact]
    public void The_pool_hands_back_a_released_image_of_the_same_description_only()
    {
        var a = RenderTexture.GetTemporary(64, 32, 0, RenderTextureFormat.RGB565);
        var b = RenderTexture.GetTemporary(64, 32, 0, RenderTextureFormat.RGB565);
        // Both images are still held, so an equal description must not give the same object twice.
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        // The two mismatching requests come while a is back in the pool, and before the matching
        // one that takes it out again. The first differs from a in format and the second in filter
        // mode, so a pool that compared sizes alone would hand a out too early.
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32));
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 0, RenderTextureFormat.RGB565, FilterMode.Point));
        Assert.Same(a, RenderTexture.GetTemporary(64, 32, 0, RenderTextureFormat.RGB565));
        Assert.Equal(new RenderTextureDescriptor(64, 32, RenderTextureFormat.RGB565), a.Descriptor);
    }

    [Fact]
    public void Releasing_an_image_twice_or_one_not_from_the_pool_is_a_clear_error()
    {
        var a = RenderTexture.GetTemporary(8, 8);
        // The count covers images that are out, not those resting in the pool: 1 after the take, 0
        // after the release.
        Assert.Equal(1, RenderTexture.HeldTemporaryCount);
        RenderTexture.ReleaseTemporary(a);
        Assert.Equal(0, RenderTexture.HeldTemporaryCount);
        // The second release must fail, because an image entered in the pool twice could be handed
        // to two users at once.
        var twice = Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(a));
        Assert.Contains("released twice", twice.Message);
        var own = Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(new RenderTexture(8, 8) { Name = "mine" }));
        Assert.Contains("'mine' is not a temporary image", own.Message);
    }

    [Fact]
    public void Shaders_are_found_by_name_once_per_run_with_their_passes()
    {
        var unlit = Shader.Find("Engine/Unlit");
        // The same object has to come back, not an equal one, so that materials made from separate
        // lookups share one shader.
        Assert.Same(unlit, Shader.Find("Engine/Unlit"));
        Assert.Equal(1, unlit.PassCount);
        Assert.True(unlit.IsSupported);

        Shader.AddSource("Test/Three", "uniform float _A;\n#pass\nvoid main() { finalColor = vec4(_A); }\n#pass\nvoid main() { finalColor = vec4(1); }\n#pass\nvoid main() { finalColor = vec4(0); }\n");
        var three = Shader.Find("Test/Three");
        Assert.Equal(3, three.PassCount);
        Assert.Equal("uniform float _A;", three.Source.Common);
        // Line numbers count from 1 and point at the first line after each marker: markers on 2, 4
        // and 6 give 3, 5 and 7.
        Assert.Equal([3, 5, 7], three.Source.PassLines);
    }

    [Fact]
    public void A_shader_name_without_a_source_or_a_source_without_a_pass_is_a_clear_error()
    {
        var missing = Assert.Throws<KeyNotFoundException>(() => Shader.Find("Custom/NoSuchShader"));
        // The message must give the name asked for, the path where a source would be looked for,
        // and a name that does exist.
        Assert.Contains("'Custom/NoSuchShader'", missing.Message);
        Assert.Contains("Shaders/Custom/NoSuchShader.glsl", missing.Message);
        Assert.Contains("Engine/Unlit", missing.Message);
        // A source without a pass is refused when it is added, before any lookup.
        var passless = Assert.Throws<FormatException>(() => Shader.AddSource("Test/Empty", "void main() {}"));
        Assert.Contains("'Test/Empty' has no pass", passless.Message);
    }

    [Fact]
    public void A_built_in_shader_cannot_be_replaced_and_a_games_own_can()
    {
        const string onePass = "#pass\nvoid main() { finalColor = vec4(1); }\n";
        // The refusal cannot depend on a cached shader, so one built-in is tried before its first
        // lookup here and another after its lookup below.
        var refused = Assert.Throws<ArgumentException>(() => Shader.AddSource("Custom/MobileBloom", onePass)); // not looked up yet
        Assert.Contains("'Custom/MobileBloom' is built into the engine", refused.Message);
        var unlit = Shader.Find("Engine/Unlit");
        var common = unlit.Source.Common;
        Assert.Throws<ArgumentException>(() => Shader.AddSource("Engine/Unlit", onePass));
        // A refused source must leave the existing shader untouched, both the cached object and
        // its text.
        Assert.Same(unlit, Shader.Find("Engine/Unlit"));
        Assert.Equal(common, Shader.Find("Engine/Unlit").Source.Common);
        // Four passes show that the refused source, which has one, did not get in.
        Assert.Equal(4, Shader.Find("Custom/MobileBloom").PassCount);

        Shader.AddSource("Test/Mine", onePass);
        Assert.Equal(1, Shader.Find("Test/Mine").PassCount);
        // The name has already been looked up, so adding it again must also displace the cached
        // shader. The doubled text holds two "#pass" markers, and a stale cache would still answer
        // 1.
        Shader.AddSource("Test/Mine", onePass + onePass);
        Assert.Equal(2, Shader.Find("Test/Mine").PassCount);
    }

    [Fact]
    public void A_vertex_stage_stands_between_the_shared_code_and_the_first_pass_and_there_is_at_most_one()
    {
        Shader.AddSource("Test/Moved", "uniform vec4 _Shift;\n#vertex\nvoid main() { gl_Position = mvp * vec4(vertexPosition, 1.0) + _Shift; }\n#pass\nvoid main() { finalColor = vec4(1); }\n");
        var moved = Shader.Find("Test/Moved").Source;
        Assert.Equal("uniform vec4 _Shift;", moved.Common);
        Assert.Equal("void main() { gl_Position = mvp * vec4(vertexPosition, 1.0) + _Shift; }", moved.Vertex);
        Assert.Equal(3, moved.VertexLine);
        Assert.Equal([5], moved.PassLines);
        Assert.Null(Shader.Find("Engine/Unlit").Source.Vertex);
        // The shipped body-and-copies shaders: a body pass, then the shadow or the four trail copies.
        Assert.Equal([2, 5], new[] { "Custom/PlanarShadow", "Custom/GhostTrail" }.Select(n => Shader.Find(n)).Where(s => s.Source.Vertex is not null).Select(s => s.PassCount));

        // The first source has two vertex stages, the second has one after a pass. Both must give
        // the same error.
        foreach (var misplaced in (string[])["#vertex\n#vertex\n#pass\n", "#pass\n#vertex\n"])
        {
            var error = Assert.Throws<FormatException>(() => Shader.AddSource("Test/Misplaced", misplaced));
            Assert.Contains("before the first \"#pass\"", error.Message);
        }
    }

    [Fact]
    public void Material_properties_by_name_and_by_identifier_are_the_same_values()
    {
        var m = new Material(Shader.Find("Engine/Unlit"));
        int id = Shader.PropertyToID("_Parameter");
        Assert.Equal(id, Shader.PropertyToID("_Parameter"));
        Assert.NotEqual(id, Shader.PropertyToID("_Other"));

        // Values are written through one kind of key and read through the other, so separate
        // stores for names and identifiers would fail here.
        m.SetVector(id, new Vector4(1, 2, 3, 4));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Parameter"));
        m.SetFloat("_Amount", 0.5f);
        Assert.Equal(0.5f, m.GetFloat(Shader.PropertyToID("_Amount")));
        m.SetColor("_ColorMix", new Color(1, 0, 0, 1));
        var matrix = Matrix4x4.CreateTranslation(1, 2, 3);
        m.SetMatrix("_M", matrix);
        var texture = new RenderTexture(4, 4);
        m.SetTexture("_Bloom", texture);

        Assert.Equal(new Color(1, 0, 0, 1), m.GetColor("_ColorMix"));
        Assert.Equal(matrix, m.GetMatrix("_M"));
        Assert.Same(texture, m.GetTexture("_Bloom"));
        // Reading a property that was never set does not throw: a float gives 0, a matrix the
        // identity and a texture null. HasProperty is what tells unset from a stored 0.
        Assert.False(m.HasProperty("_Unset"));
        Assert.Equal(0f, m.GetFloat("_Unset"));
        Assert.Equal(Matrix4x4.Identity, m.GetMatrix("_Unset"));
        Assert.Null(m.GetTexture("_Unset"));
    }

    [Fact]
    public void Keywords_and_global_values_are_kept_and_a_copy_takes_both_shader_values_and_keywords()
    {
        var m = new Material(Shader.Find("Engine/Unlit"));
        m.EnableKeyword("_BLOOM_COLOR");
        m.SetFloat("_A", 2);
        // The copy is taken between the two rounds of changes. It must keep the keyword and the
        // value 2 while the first material goes on to lose the keyword and hold 3, so the two may
        // not share storage.
        var copy = new Material(m);
        m.DisableKeyword("_BLOOM_COLOR");
        m.SetFloat("_A", 3);
        Assert.True(copy.IsKeywordEnabled("_BLOOM_COLOR"));
        Assert.False(m.IsKeywordEnabled("_BLOOM_COLOR"));
        Assert.Equal(2, copy.GetFloat("_A"));
        Assert.Same(m.Shader, copy.Shader);

        Shader.SetGlobalFloat("_ShadowBias", 0.005f);
        Shader.SetGlobalMatrix("_ShadowMatrix", Matrix4x4.CreateScale(2));
        Assert.Equal(0.005f, Shader.GetGlobalFloat("_ShadowBias"));
        Assert.Equal(Matrix4x4.CreateScale(2), Shader.GetGlobalMatrix("_ShadowMatrix"));
        // Global values belong to the run, so a reset has to clear them and the read falls back to
        // 0.
        World.Reset();
        Assert.Equal(0f, Shader.GetGlobalFloat("_ShadowBias"));
    }

    [Fact]
    public void A_blit_is_recorded_with_its_sizes_pass_and_the_values_as_they_were_then()
    {
        Shader.AddSource("Test/Two", "#pass\nvoid main() { finalColor = vec4(0); }\n#pass\nvoid main() { finalColor = vec4(1); }\n");
        var m = new Material(Shader.Find("Test/Two"));
        var source = new RenderTexture(100, 50) { Name = "src" };
        var small = RenderTexture.GetTemporary(25, 12);
        m.SetFloat("_Amount", 1);
        // This blit is recorded with _Amount 1 before the value becomes 2. A record that pointed
        // at the live material would later show 2 for it.
        Graphics.Blit(source, small, m, 1);
        m.SetFloat("_Amount", 2);
        // Without a pass number, every pass of the material runs in turn, so this one call records
        // two blits. A null destination means the screen.
        Graphics.Blit(small, null, m);
        Graphics.Blit(source, small);
        RenderTexture.ReleaseTemporary(small);

        var blits = Graphics.Headless.Blits.ToList();
        // One blit with a chosen pass, two from the call without one, and one plain copy make
        // four.
        Assert.Equal(4, blits.Count);
        Assert.Equal((100, 50, 25, 12, 1), (blits[0].Source.Width, blits[0].Source.Height, blits[0].DestinationWidth, blits[0].DestinationHeight, blits[0].Pass));
        Assert.Equal(1f, blits[0].Values["_Amount"].Float);
        Assert.Equal("Test/Two", blits[0].ShaderName);
        Assert.Equal([0, 1], blits.Skip(1).Take(2).Select(b => b.Pass));
        Assert.All(blits.Skip(1).Take(2), b => Assert.Equal((Screen.Width, Screen.Height, 2f), (b.DestinationWidth, b.DestinationHeight, b.Values["_Amount"].Float)));
        Assert.Null(blits[3].Material);
        // Passes count from 0, so a shader with two of them accepts 0 and 1, and 2 is the first
        // number refused.
        var pass = Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Blit(source, null, m, 2));
        Assert.Contains("'Test/Two' has 2 pass(es)", pass.Message);
    }

    [Fact]
    public void A_renderer_makes_its_own_material_copy_on_first_use_and_keeps_it()
    {
        var shared = new Material(Shader.Find("Engine/Unlit")) { Name = "shared" };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material is what makes the copy. From then on this renderer's SharedMaterial
        // returns the copy too, while b still holds the shared one and the shared _A stays at 0.
        var own = a.Material!;
        own.SetFloat("_A", 5);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("shared (Instance)", own.Name);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(0f, shared.GetFloat("_A"));
    }
}
