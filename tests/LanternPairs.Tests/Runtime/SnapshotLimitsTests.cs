/*
 * Feeds the snapshot writer NaN and both infinities through its extra-data callback, at the top
 * level, in an array and in a nested object, and checks that they come out as JSON null while the
 * finite 1.5 beside them survives and nothing is logged.
 */
using System.Text.Json.Nodes;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Runtime;

public class SnapshotLimitsTests
{
    [Fact]
    public void A_number_that_is_no_number_is_written_as_null_and_the_writer_goes_on()
    {
        using var folder = new TestFolder();
        var host = new HeadlessHost();
        var log = new Log();
        var writer = new AutomationWriter(folder.File("snapshot.json"), log, minInterval: 0);
        Action<JsonObject> extra = root =>
        {
            root["x"] = float.NaN;
            // System.Text.Json by default throws on numbers that are not finite, so they have to
            // be replaced before the tree is serialised, at whatever depth they sit.
            root["tiles"] = new JsonArray(JsonValue.Create(double.PositiveInfinity), JsonValue.Create(1.5), new JsonObject { ["y"] = float.NegativeInfinity });
        };

        Assert.True(writer.Update(host.Engine, 1.0, 1, extra));

        var written = JsonNode.Parse(File.ReadAllText(folder.File("snapshot.json")))!.AsObject();
        Assert.Null(written["x"]);
        Assert.Null(written["tiles"]![0]);
        Assert.Equal(1.5, written["tiles"]![1]!.GetValue<double>());
        Assert.Null(written["tiles"]![2]!["y"]);
        Assert.Empty(log.Lines);
    }
}
