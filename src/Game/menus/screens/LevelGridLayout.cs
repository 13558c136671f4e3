/// <summary>
/// Where the level grid puts its tiles: as many columns as give the largest tiles in the area
/// (tiles keep their shape and never grow past a largest height), rows centred in the area and
/// a short last row centred under the full ones. Gaps scale with the tiles.
/// </summary>
public static class LevelGridLayout
{
    /// <summary>
    /// Fills <paramref name="centres"/> (one per tile, relative to the area's centre, y up) and
    /// returns the size every tile gets.
    /// </summary>
    /// <param name="area">The room the tiles have.</param>
    /// <param name="aspect">A tile's width over its height.</param>
    /// <param name="gapShare">The gap between tiles as a share of a tile's height.</param>
    /// <param name="maxTileHeight">The largest tile, so that a few levels do not become posters.</param>
    public static Vector2 Arrange(int count, Vector2 area, float aspect, float gapShare, float maxTileHeight, Span<Vector2> centres)
    {
        if (count <= 0 || area.X <= 0f || area.Y <= 0f || aspect <= 0f)
        {
            return Vector2.Zero;
        }

        int bestColumns = 1;
        float bestHeight = 0f;
        for (int columns = 1; columns <= count; columns++)
        {
            int rows = (count + columns - 1) / columns;
            float byWidth = area.X / ((columns * aspect) + ((columns - 1) * gapShare));
            float byHeight = area.Y / (rows + ((rows - 1) * gapShare));
            float height = MathF.Min(MathF.Min(byWidth, byHeight), maxTileHeight);

            // Fewer rows win a tie: the same tiles in a wider block read as one line of levels.
            if (height > bestHeight + 0.01f)
            {
                bestHeight = height;
                bestColumns = columns;
            }
        }

        var size = new Vector2(bestHeight * aspect, bestHeight);
        float gap = bestHeight * gapShare;
        int cols = bestColumns;
        int rowCount = (count + cols - 1) / cols;
        for (int i = 0; i < count && i < centres.Length; i++)
        {
            int row = i / cols;
            int col = i % cols;
            int inRow = Math.Min(cols, count - (row * cols));
            float x = (col - ((inRow - 1) / 2f)) * (size.X + gap);
            float y = (((rowCount - 1) / 2f) - row) * (size.Y + gap);
            centres[i] = new Vector2(x, y);
        }

        return size;
    }
}
