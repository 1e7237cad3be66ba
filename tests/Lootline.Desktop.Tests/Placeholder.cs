namespace Lootline.Desktop.Tests;
