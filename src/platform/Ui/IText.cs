namespace Jellimo.Platform;

/// <summary>Anything of the interface that shows a text the game can replace.</summary>
public interface IText
{
    string Text { get; set; }
}
