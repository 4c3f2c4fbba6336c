using System.Xml.Linq;

namespace BrickVolley.Engine.Tests;

public class AppVersionTests
{
    [Fact]
    public void The_version_is_the_one_the_project_sets_and_carries_no_commit_hash()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var set = XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();
        // The packages name themselves by this text: a "+hash" would make every build a different version.
        Assert.Equal(set, AppVersion.Text);
    }
}
