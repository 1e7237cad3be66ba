/*
 * A single empty test that passes whenever the test assembly runs.
 */
namespace Lootline.Desktop.Tests;
public class PlaceholderTests { [Xunit.Fact] public void Runs() { } }
