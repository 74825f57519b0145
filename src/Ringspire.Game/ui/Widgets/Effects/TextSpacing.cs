using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.UI;

/// <summary>
/// Letter spacing for a text element: character k of a line (counted from the line's start, tags
/// included, lines split at '\n') moves right by k × <see cref="Spacing"/>. The text graphic
/// makes four vertices per character of its string, so a line's characters are found in vertex
/// runs of four.
/// </summary>
public class TextSpacing : MeshEffect
{
    public const int VerticesPerCharacter = 4;

    [StoredField] private float _textSpacing = 1f;

    /// <summary>A line of the text as a run of vertices.</summary>
    public readonly struct Line
    {
        public Line(int startVertexIndex, int length)
        {
            _startVertexIndex = startVertexIndex;
            _vertexCount = length * VerticesPerCharacter;
            _endVertexIndex = startVertexIndex + _vertexCount - 1;
        }

        public readonly int _startVertexIndex;
        public readonly int _endVertexIndex;
        public readonly int _vertexCount;
    }

    /// <summary>Extra horizontal distance between neighbouring characters.</summary>
    public float Spacing
    {
        get => _textSpacing;
        set
        {
            _textSpacing = value;
            Refresh();
        }
    }

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActiveAndEnabled || vertexHelper.CurrentVertCount == 0) return;
        if (SceneObject.GetComponent<Text>() is not { } text)
        {
            Log.Error("Missing Text component");
            return;
        }
        var s = text.Value;
        var count = vertexHelper.CurrentVertCount;
        var partStart = 0;
        var previousEnd = -1;
        var index = 0;
        while (true)
        {
            var newline = s.IndexOf('\n', partStart);
            var last = newline < 0;
            var length = (last ? s.Length : newline) - partStart;
            // Each part but the last owns its line break; the first counts one more either way.
            var line = index == 0 ? new Line(0, length + 1) : new Line(previousEnd + 1, length + (last ? 0 : 1));
            Shift(vertexHelper, line, count);
            if (last) break;
            previousEnd = line._endVertexIndex;
            partStart = newline + 1;
            index++;
        }
    }

    private void Shift(VertexHelper vh, in Line line, int count)
    {
        for (var i = line._startVertexIndex + VerticesPerCharacter; i <= line._endVertexIndex && i < count; i++)
        {
            var v = vh.GetVertex(i);
            v.Position.X += _textSpacing * ((i - line._startVertexIndex) / VerticesPerCharacter);
            vh.SetUIVertex(v, i);
        }
    }
}
