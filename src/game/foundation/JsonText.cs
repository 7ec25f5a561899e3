using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jellimo.Game;

/// <summary>JSON that comes from outside the game: files, the stage server's answers, the cloud record. A text that
/// repeats a key is refused as unreadable (a <see cref="JsonException"/>, which every reader handles); parsed as it
/// stands it would only fail later, at its first look-up, with an error that no reader expects.</summary>
public static class JsonText
{
    private static readonly JsonDocumentOptions s_options = new() { AllowDuplicateProperties = false };

    public static JsonNode? Parse(string text) => JsonNode.Parse(text, documentOptions: s_options);
}
