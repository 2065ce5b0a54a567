/*
 * Parses the warm-up document with the engine's YAML reader and expects a mapping with exactly
 * five entries at its root.
 */
using Breadcrumb.Desktop.Launch;
using Breadcrumb.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Breadcrumb.Desktop.Tests.Launch;

public sealed class StartupWarmUpTests
{
    [Fact]
    public void The_warm_up_document_reads_cleanly()
    {
        var root = Assert.IsType<YamlMappingNode>(Yaml.Parse(StartupWarmUp.Document, "warm-up.yaml"));
        Assert.Equal(5, root.Children.Count);
    }
}
