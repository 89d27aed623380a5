/*
 * Checks ShaderAnimator, which raises named material values over time, and ParticlesController,
 * which passes commands to a particle system. The nested Fixture builds one animator above
 * renderers that share a material, and tests start transitions by name and step the host. The
 * animator moves parameters between a running and an idle list and disables itself when none run,
 * so several tests count frames to see when that happens.
 */
using Tessel.Rendering;
using Wormfeed.Game.Presentation;

namespace Wormfeed.Game.Tests.presentation;

public class ShaderAnimationTests
{
    private const float Dt = 0.125f;   // exact in binary, so sums land on the final value

    /// <summary>
    /// The root has one material slot and the child two, all filled with the same shared material,
    /// so a test can tell whether every slot is reached and the shared material stays untouched.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly Host Host = new() { RethrowHookExceptions = true };
        public readonly Material Shared = new("body", Color.White);
        public readonly MeshRenderer Root, Child;
        public readonly ShaderAnimator Animator;

        /// <summary>
        /// Both renderers are in place before the animator is added, and the parameters are listed
        /// before the host first steps.
        /// </summary>
        public Fixture(params ShaderParamFloat[] parameters)
        {
            var go = new GameObject("Glowing");
            Root = go.AddComponent<MeshRenderer>();
            Root.SharedMaterial = Shared;
            var child = new GameObject("Part");
            child.Transform.SetParent(go.Transform);
            Child = child.AddComponent<MeshRenderer>();
            Child.SharedMaterials = new[] { Shared, Shared };
            Animator = go.AddComponent<ShaderAnimator>();
            Animator.shaderParams.AddRange(parameters);
        }

        public void Dispose() => Host.Dispose();
    }

    private static ShaderParamFloat Param(string name, float final) => new() { param = name, finalValue = final };

    [Fact]
    public void A_transition_rises_one_unit_per_second_on_every_renderer_and_slot_then_the_animator_switches_off()
    {
        using var f = new Fixture(Param(Material.RimProperty, 0.5f), Param(Material.BlinkProperty, 1f));
        // With nothing running, this frame lets the animator switch itself off, so StartTransition
        // also has to switch it back on.
        f.Host.Step(Dt);
        f.Animator.StartTransition(Material.BlinkProperty);
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            f.Host.Step(Dt);
            seen.Add(f.Root.Material.GetFloat(Material.BlinkProperty));
            Assert.Equal(seen[^1], f.Child.Materials[0].GetFloat(Material.BlinkProperty));
            Assert.Equal(seen[^1], f.Child.Materials[1].GetFloat(Material.BlinkProperty));
        }
        // At one unit per second a frame adds 0.125, and eight frames reach the final value of 1
        // exactly.
        Assert.Equal(new[] { 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f }, seen);
        Assert.True(f.Animator.Enabled);   // finished this frame; notices next frame
        f.Host.Step(Dt);
        Assert.False(f.Animator.Enabled);
        Assert.Equal(0f, f.Shared.GetFloat(Material.BlinkProperty));   // own copies only
        Assert.Equal(1f, f.Root.Material.GetFloat(Material.RimProperty));   // the other parameter never ran
    }

    [Fact]
    public void Overshooting_steps_clamp_to_the_final_value_which_is_written_on_the_last_frame()
    {
        using var f = new Fixture(Param("_Dissolve", 0.5f));
        f.Animator.StartTransition("_Dissolve");
        f.Host.Step(0.2f);
        f.Host.Step(0.2f);
        Assert.Equal(0.4f, f.Root.Material.GetFloat("_Dissolve"), 5);
        // The third step would reach 0.6. It is clamped to 0.5 and must still be written, since
        // the parameter leaves the running list in this same frame.
        f.Host.Step(0.2f);
        Assert.Equal(0.5f, f.Root.Material.GetFloat("_Dissolve"));
        Assert.True(f.Animator.shaderParams[0].IsCompleted);
        Assert.Empty(f.Animator.paramsEnabled);
    }

    [Fact]
    public void Without_running_parameters_the_animator_is_off_after_its_first_frame_and_an_unknown_name_starts_nothing()
    {
        using var f = new Fixture(Param("_Dissolve", 1f));
        f.Host.Step(Dt);
        Assert.False(f.Animator.Enabled);
        f.Animator.StartTransition("_dissolve");   // ordinal: case matters
        Assert.False(f.Animator.Enabled);
        Assert.Empty(f.Animator.paramsEnabled);
    }

    [Fact]
    public void Starting_a_running_or_finished_parameter_again_neither_speeds_it_up_nor_grows_the_idle_list()
    {
        using var f = new Fixture(Param("_Dissolve", 1f));
        f.Host.Step(Dt);
        f.Animator.StartTransition("_Dissolve");
        f.Animator.StartTransition("_Dissolve");
        f.Host.Step(Dt);
        // One frame's worth proves the parameter runs once; listed twice it would have moved by
        // 0.25.
        Assert.Equal(Dt, f.Root.Material.GetFloat("_Dissolve"));
        // Seven more frames reach 1 and one more lets the animator notice, so ten leave it
        // finished and off.
        f.Host.StepFrames(10, Dt);
        for (int run = 0; run < 3; run++)
        {
            f.Animator.StartTransition("_Dissolve");   // already final: completes on the next frame
            // The first frame completes the parameter and the second finds nothing running and
            // disables the animator.
            f.Host.StepFrames(2, Dt);
            Assert.False(f.Animator.Enabled);
        }
        // The idle list must hold the parameter once, however often it has finished; adding it on
        // each run would give several entries.
        Assert.Single(f.Animator.paramDisabled);
    }

    [Fact]
    public void The_particles_controller_drives_the_system_on_its_own_object()
    {
        using var host = TestHost.Create();
        var go = new GameObject("Sparks");
        // Built while inactive, so PlayOnEnable is already off when the system is first enabled.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        var controller = go.AddComponent<ParticlesController>();
        go.SetActive(true);
        Assert.False(ps.IsPlaying);
        host.Step();
        Assert.Same(ps, controller.particle);
        controller.Play();
        Assert.True(ps.IsPlaying);
        // No step lies between Play and this check, so particles must appear within the call
        // itself.
        Assert.True(ps.ParticleCount > 0);
        controller.Stop();
        // Stop ends emission only; removing the live particles is left to Clear.
        Assert.False(ps.IsEmitting);
        controller.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }
}
