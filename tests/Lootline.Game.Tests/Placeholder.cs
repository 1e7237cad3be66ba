/*
 * Gives the test runner one empty test, which passes by running.
 */
namespace Lootline.Game.Tests;
public class PlaceholderTests { [Xunit.Fact] public void Runs() { } }
