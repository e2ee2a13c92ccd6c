/*
 * Sends a component through ObjectTreeWriter and ObjectTree and checks which of its
 * auto-properties survive. The Gauge type must be registered first; a template fills it, the built
 * object is written to bytes, and a second object is made from those bytes for comparison.
 */
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.Content;

public class AutoPropertyDataTests
{
    public sealed class Gauge : Behaviour
    {
        public Label? Caption { get; set; }

        public int Level { get; set; }

        /// <summary>
        /// Computed from Level and without storage of its own, so there is nothing to write.
        /// </summary>
        public int Twice => Level * 2;

        /// <summary>
        /// Its setter is private, which keeps it out of the member list checked at the end.
        /// </summary>
        public int Reads { get; private set; }

        public ILogSink? Sink { get; set; }
    }

    [Fact]
    public void Public_auto_properties_that_hold_data_are_written_and_read_back_and_the_rest_are_left_out()
    {
        using var host = HeadlessHost.Create();
        host.Engine.Content.Types.RegisterComponent(typeof(Gauge));
        var template = new Template("Gauge", root =>
        {
            Gauge gauge = root.AddComponent<Gauge>();
            gauge.Caption = UIBuilder.Label("Caption", root.Transform, System.Numerics.Vector2.One, "Level");
            gauge.Level = 4;
            // Set to a real object, so that null in the copy means it was left out and not that it
            // was never filled.
            gauge.Sink = new CaptureLogSink();
        });
        GameObject built = host.Engine.Instantiate(template, active: false);

        byte[] data = ObjectTreeWriter.WriteTemplate(built, host.Engine.Content.Types, _ => null);
        GameObject loaded = host.Engine.Instantiate(ObjectTree.Parse(data, "gauge.json", host.Engine.Content.Types).ToTemplate(_ => null), active: false);

        Gauge copy = loaded.GetComponent<Gauge>()!;
        Assert.Equal(4, copy.Level);
        // The reference must lead to the label inside the loaded tree, not to the one in the
        // object that was written.
        Assert.Same(loaded.Transform.Find("Caption")!.GetComponent<Label>(), copy.Caption);
        Assert.Null(copy.Sink);
        Assert.True(host.Engine.Content.Types.TryGetComponent(typeof(Gauge), out ComponentType type));
        Assert.Equal(["Caption", "Level"], type.Members.Select(m => m.Name));
    }
}
