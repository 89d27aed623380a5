/*
 * Loads worm and indicator templates from the game's content through a host and plays them, so
 * that wrong wiring in a template shows up as a wrong result. The first test follows one worm from
 * its template through a whole meal: announcement, materials, coin pool, then a human swallowed
 * and paid for with a coin. The second puts the indicator layer into the scene ahead of the worm,
 * because a worm announces itself on its first frame and the layer must already be listening. Both
 * work in a folder of their own, deleted at the end.
 */
using Tessel.Animation;
using Tessel.Rendering;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Economy;
using Wormfeed.Game.Records;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Tests.actors;

/// <summary>The authored worms: what the templates must hold for the rules to come out right.</summary>
public class WormContentTests
{
    private static Host NewHost(string folder) => new(1, folder) { RethrowHookExceptions = true };

    [Theory]
    [InlineData("red", ColorID.red, "Red")]
    [InlineData("pink", ColorID.pink, "Pink")]
    [InlineData("violet", ColorID.violet, "Violet")]
    public void Each_colour_template_dresses_in_its_colour_and_eats_a_human_of_it(string template, ColorID color, string suffix)
    {
        string folder = TestHost.NewFolder("wf-worms");
        using var host = NewHost(folder);
        try
        {
            var content = host.Content;
            var announced = new List<Worm>();
            // Both listeners go in before the first step: the announcement comes in that step, and
            // one registered later would miss it.
            content.Asset<WormIndicatorEvent>("worms/channels/WormIndicator").Register(announced.Add);
            var deaths = new List<NPC>();
            content.Asset<NPCEvent>("humans/channels/NPCDead").Register(deaths.Add);

            var go = GameObject.Instantiate(content.LoadTemplate("worms/" + template));
            go.Transform.Position = new Vector3(20f, 0f, 0f);
            var worm = go.GetComponent<Worm>()!;
            // The worm stands at x = 20, so the spit centre is given the same x, 4.5 units towards
            // negative Z; the coin is looked for at that Z below.
            worm.EatArea!.SpitArea!._center = new Vector3(20f, 0f, -4.5f);
            host.Step();

            Assert.Equal(color, worm.WormColor);
            Assert.Equal(new[] { worm }, announced);
            Assert.Equal("Body" + suffix, worm._mainRenderer!.SharedMaterials.Single().Name);
            Assert.Equal("Area" + suffix, worm._eatAreaRenderer!.SharedMaterials.Single().Name);
            Assert.Equal("Hole" + suffix, worm._holeRenderer!.SharedMaterials.Single().Name);
            Assert.True(worm._animator!.HasParameter("Eat") && worm._animator.HasParameter("Chewing"));
            Assert.Equal(Worm.CoinPoolSize, worm.CurrencyPool!.Pool.Count);
            var coinData = content.Asset<CurrencyData>("economy/currencies/Coins");
            Assert.All(worm.CurrencyPool.Pool, c => Assert.Same(coinData, c.GetComponent<CurrencyObject>()!.CurrencyData));

            // A human of its colour set down in the hole: eaten once its wait is over, paid for after the chew.
            string human = color == ColorID.red ? "humans/normal" : "humans/normal-" + template;
            var npc = GameObject.Instantiate(content.LoadTemplate(human)).GetComponent<NPC>()!;
            npc.Transform.Position = new Vector3(21f, 0f, 0f);
            npc.InitNPCSpawnData(new NPCData { SellingValue = 4, WeaponPushEventData = new WeaponPushEventData() });
            // Two stretches of 1.5 seconds split the meal: the death must fall within the first,
            // and by the end of the second the coin must be out and the worm idle again.
            host.StepSeconds(1.5f);
            Assert.Equal(new[] { npc }, deaths);
            host.StepSeconds(1.5f);
            // Single also checks that one human gives exactly one coin out of the pool.
            var coin = worm.CurrencyPool.Pool.Single(c => c.ActiveSelf).GetComponent<CurrencyObject>()!;
            Assert.Equal(4, coin.Value);
            Assert.Equal(-4.5f, coin.Transform.Position.Z, 0.8f);
            Assert.Equal(WormState.idle, worm.CurrentState);
        }
        finally
        {
            // The using declaration would dispose the host only after this block, when the folder
            // is already deleted, so it is done here first. The host is then disposed a second
            // time on leaving the method, which Dispose has to bear.
            host.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_indicator_layer_marks_an_announced_worm_off_the_screen_with_its_colour()
    {
        string folder = TestHost.NewFolder("wf-worms");
        using var host = NewHost(folder);
        try
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            var layer = GameObject.Instantiate(host.Content.LoadTemplate("worms/WormIndicators")).GetComponent<WormIndicatorHandler>()!;
            host.Step();
            var worm = GameObject.Instantiate(host.Content.LoadTemplate("worms/violet"));
            worm.Transform.Position = new Vector3(-40f, 0f, 10f);
            host.StepFrames(2);
            var indicator = layer.IndicatorPool!.Pool[0].GetComponent<WormIndicator>()!;
            Assert.Same(worm.Transform, indicator.Target);
            Assert.True(indicator.Shown);
            Assert.Equal("worm_marker_violet", indicator._indicatorImage!.sprite!.Name);
            var at = indicator._indicatorImage.RectTransform.ScreenRect.Center;
            // The worm is at x = -40, far to the left of the view, so its marker must sit within
            // 60 pixels of the left edge.
            Assert.True(at.X < 60f, $"marker at {at}");
        }
        finally
        {
            host.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
