/*
 * Checks the shared ObjectManager instance and the two tables it fills at its start, effects by
 * template name and pictures by file name. A controller takes its settings right after it is added
 * to a node, and Engine.Step then runs its start, so settings made later than that step would miss
 * the filling.
 */
using Jellimo.Game;

namespace Jellimo.Tests;

public sealed class ObjectManagerTablesTests : FoundationFixture
{
    [Fact]
    public void TheFirstControllerStaysRegisteredUntilItIsDestroyed()
    {
        var first = new Node("Game").Add<ObjectManager>();
        var second = new Node("Game 2").Add<ObjectManager>();
        Assert.Same(first, ObjectManager.Instance);

        // Destroying a controller that is not the registered one must leave the registration
        // alone.
        Node.DestroyNow(second.Node);
        Assert.Same(first, ObjectManager.Instance);
        Node.DestroyNow(first.Node);
        Assert.Null(ObjectManager.Instance);
        var third = new Node("Game 3").Add<ObjectManager>();
        Assert.Same(third, ObjectManager.Instance);
    }

    [Fact]
    public void TablesAreEmptyUntilTheSceneStartsAndThenHoldEffectsAndThePictureSet()
    {
        var objects = new Node("Game").Add<ObjectManager>();
        objects.m_loadAtlasName = "board";
        objects.particlePrefabs = [new Template("fx_pop", _ => new Node("pop")), new Template("fx_star", _ => new Node("star"))];
        Assert.Null(objects.GetPrefab("fx_pop"));
        Assert.Null(objects.GetSprite("block_0"));

        Engine.Step([]);
        Assert.Equal(["fx_pop", "fx_star"], objects.prefabsDic.Keys);
        Assert.Same(objects.particlePrefabs[1], objects.GetPrefab("fx_star"));
        // The expected names are read from the folder itself, so a new picture needs no change
        // here.
        var drawn = Directory.EnumerateFiles(Path.Combine(ContentFolder, "board"), "*.svg")
            .Select(Path.GetFileNameWithoutExtension);
        Assert.Equal(drawn.Order(StringComparer.Ordinal), objects.m_dictSprites.Keys.Order(StringComparer.Ordinal));
        // The key is the bare file name, while the sprite's own name keeps its folder.
        Assert.Equal("board/block_0", objects.GetSprite("block_0")?.Name);
        Assert.Null(objects.GetSprite("no such picture"));
        Assert.Null(objects.GetPrefab("no such effect"));
    }

    [Fact]
    public void AMissingSpriteSetLeavesThePicturesEmpty()
    {
        var objects = new Node("Game").Add<ObjectManager>();
        objects.m_loadAtlasName = "no-such-folder";
        Engine.Step([]);
        Assert.Empty(objects.m_dictSprites);
        // The slot exists even without pictures and holds null.
        Assert.Null(objects.m_cornerBelts[0]);
    }
}
