namespace Jellimo.Game;

/// <summary>Colours the pictures of its direct children in the board's two alternating tile colours: the first
/// colour at even positions among the siblings, the second at odd ones.</summary>
public sealed class SetColor : Behaviour
{
    protected override void OnStart()
    {
        if (!PuzzleManager._instance.Exists()) return;
        var board = PuzzleManager._instance!;
        var children = Node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Node.Get<Image>() is { } image)
                image.Color = i % 2 == 0 ? board.m_tileColor1 : board.m_tileColor2;
    }
}
