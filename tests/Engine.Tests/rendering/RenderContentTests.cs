/*
 * Checks that a template's JSON can name render and sound content by a prefixed reference, and
 * that the loaded components receive the right objects. Makers registered in the static
 * constructor supply the model and the animator controller; a ContentFixture supplies the files.
 * The test loads a good template, instantiates it and inspects the copy, then loads two faulty
 * ones and reads their error messages.
 */
using Tessel.Animation;
using Tessel.Assets;
using Tessel.Audio;
using Tessel.Rendering;
using Tessel.Tests.assets;

namespace Tessel.Tests.rendering;

public class RenderContentTests
{
    // Art above the engine arrives through registered makers, as the game's does.
    static RenderContentTests()
    {
        // Registration is static, so it is done in the static constructor, which runs once and
        // before the first test loads a template.
        Makers<Model>.Register("test-figure", static n => new Model(n, new ModelPart("Body", Meshes.Box(), Vector3.Zero)));
        Makers<AnimatorController>.Register("test-rules", static n => new AnimatorController
        {
            Name = n,
            States = new[] { new AnimatorState("Idle", Motion.Idle) },
        });
    }

    [Fact]
    public void Templates_name_models_meshes_materials_animators_and_sounds()
    {
        using var fx = new ContentFixture(
            ("assets/materials/red.json", """{ "type": "Material", "Color": "#ef4b4b" }"""),
            ("templates/figure.json", """
            {
              "components": [
                { "type": "ModelRenderer", "Model": "model:test-figure", "_sharedMaterials": ["asset:materials/red"] },
                { "type": "Animator", "Controller": "animator:test-rules" },
                { "type": "AudioSource", "Clip": "sound:pop" }
              ],
              "children": [ { "name": "Shadow", "components": [ { "type": "MeshRenderer", "Mesh": "mesh:disc" }, { "type": "BlobShadow", "Radius": 0.6 } ] } ]
            }
            """),
            ("templates/wrong.json", """{ "components": [ { "type": "MeshRenderer", "Mesh": "model:test-figure" } ] }"""),
            ("templates/unknown.json", """{ "components": [ { "type": "ModelRenderer", "Model": "model:dragon" } ] }"""));
        using var host = fx.NewHost();
        var t = host.Content.LoadTemplate("figure");
        var h = host.Instantiate(t);
        var r = h.GetComponent<ModelRenderer>()!;
        // Compared by identity: the library has to hand out one shared model per name, so that the
        // template and later lookups get the same object. The disc mesh below follows the same
        // rule.
        Assert.Same(RenderLibrary.Of(host).Model("test-figure"), r.Model);
        Assert.Equal(Color.Hex("#ef4b4b"), r.SharedMaterial!.Color);
        Assert.Equal("test-rules", h.GetComponent<Animator>()!.ActiveController!.Name);
        Assert.Equal("pop", h.GetComponent<AudioSource>()!.Clip!.Name);
        Assert.Same(RenderLibrary.Of(host).Mesh("disc"), h.GetComponentInChildren<MeshRenderer>()!.Mesh);

        // Here a model reference stands in a mesh slot: the name exists but the kind doesn't fit,
        // and the message has to say so. The other template names a model that has no maker, and
        // its message has to repeat the reference.
        var wrong = Assert.ThrowsAny<Exception>(() => host.Content.LoadTemplate("wrong"));
        Assert.Contains("is a model", wrong.Message);
        var unknown = Assert.ThrowsAny<Exception>(() => host.Content.LoadTemplate("unknown"));
        Assert.Contains("model:dragon", unknown.Message);
    }
}
