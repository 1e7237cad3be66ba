/*
 * Passes whenever the runner can load this assembly; exercises no engine code.
 */
namespace Lootline.Engine.Tests;
public class PlaceholderTests { [Xunit.Fact] public void Runs() { } }
