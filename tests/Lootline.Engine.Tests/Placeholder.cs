namespace Lootline.Engine.Tests;
