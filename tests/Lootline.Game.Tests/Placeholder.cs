namespace Lootline.Game.Tests;
