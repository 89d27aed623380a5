using Tessel.Animation;
using Tessel.Audio;
using Tessel.Rendering;
using Tessel.Tests.assets;

namespace Tessel.Tests.rendering;

public class RenderContentTests
{
    [Fact]
    public void Templates_name_models_meshes_materials_animators_and_sounds()
    {
        using var fx = new ContentFixture(
            ("assets/materials/red.json", """{ "type": "Material", "Color": "#ef4b4b" }"""),
            ("templates/human.json", """
            {
              "components": [
                { "type": "ModelRenderer", "Model": "model:human-fatty", "_sharedMaterials": ["asset:materials/red"] },
                { "type": "Animator", "Controller": "animator:human" },
                { "type": "AudioSource", "Clip": "sound:coin" }
              ],
              "children": [ { "name": "Shadow", "components": [ { "type": "MeshRenderer", "Mesh": "mesh:disc" }, { "type": "BlobShadow", "Radius": 0.6 } ] } ]
            }
            """),
            ("templates/wrong.json", """{ "components": [ { "type": "MeshRenderer", "Mesh": "model:human" } ] }"""),
            ("templates/unknown.json", """{ "components": [ { "type": "ModelRenderer", "Model": "model:dragon" } ] }"""));
        using var host = fx.NewHost();
        var t = host.Content.LoadTemplate("human");
        var h = host.Instantiate(t);
        var r = h.GetComponent<ModelRenderer>()!;
        Assert.Same(RenderLibrary.Of(host).Model("human-fatty"), r.Model);
        Assert.Equal(Color.Hex("#ef4b4b"), r.SharedMaterial!.Color);
        Assert.Equal("human", h.GetComponent<Animator>()!.ActiveController!.Name);
        Assert.Equal("coin", h.GetComponent<AudioSource>()!.Clip!.Name);
        Assert.Same(RenderLibrary.Of(host).Mesh("disc"), h.GetComponentInChildren<MeshRenderer>()!.Mesh);

        var wrong = Assert.ThrowsAny<Exception>(() => host.Content.LoadTemplate("wrong"));
        Assert.Contains("is a model", wrong.Message);
        var unknown = Assert.ThrowsAny<Exception>(() => host.Content.LoadTemplate("unknown"));
        Assert.Contains("model:dragon", unknown.Message);
    }
}
