using Engine;
using Engine.Assets;

/// <summary>
/// The 3D town grid on the ground plane: columns along world X, rows along world Z, the origin at the
/// component's object. Cell (x, y) has index x·gridY + y and type <c>gridInfo[y][x]</c>.
/// </summary>
public class MapInfo : Behaviour
{
    /// <summary>The number of columns, along world x.</summary>
    public int gridX = 3;
    /// <summary>The number of rows, along world z.</summary>
    public int gridY = 3;
    /// <summary>A cell's side in world units.</summary>
    public float gridSize = 2.0f;
    /// <summary>The editor's flag; the game does not read it.</summary>
    public bool isEditor = true;
    /// <summary>A switch for a debugging view of the shelters; the game does not read it.</summary>
    public bool showShelters;
    /// <summary>A switch for a debugging view of the water cells; the game does not read it.</summary>
    public bool showWaters;
    /// <summary>A colour for a debugging view of the grid lines; the game does not read it.</summary>
    public Color gridColor = new(0, 1, 0, 1);
    /// <summary>A colour for a debugging view of the blocked cells; the game does not read it.</summary>
    public Color unableColor = new(1, 0, 0, 0.5f);
    /// <summary>A colour for a debugging view of the grass cells; the game does not read it.</summary>
    public Color grassColor = new(0, 1, 0, 0.6f);
    /// <summary>Each cell's type (a <see cref="MapGridType"/> value), row by row: <c>gridInfo[y][x]</c>.</summary>
    public int[][] gridInfo = [];
    /// <summary>The indexes of the shelter cells.</summary>
    public List<int> shelters = [];
    /// <summary>The indexes of the water cells.</summary>
    public List<int> waters = [];

    /// <summary>The map configuration JSON given to the component, or null.</summary>
    public TextAsset? mapInfoCfg;

    protected override void Awake() => CreateOrLoad();

    /// <summary>Loads the grid from <see cref="mapInfoCfg"/>, or makes an empty one without it.</summary>
    public void CreateOrLoad()
    {
        // Create replaces only the cell types, so the lists are emptied here, before a load adds
        // to them.
        shelters = [];
        waters = [];
        if (mapInfoCfg is not null)
            LoadByCfg(mapInfoCfg.Text);
        else
            Create();
    }

    /// <summary>Loads a <see cref="SceneInfo"/> configuration.</summary>
    /// <exception cref="FormatException">
    /// The text or a size or offset is malformed (nothing has changed then), or a cell index is (the
    /// entries before it stay applied).
    /// </exception>
    public void LoadByCfg(string text)
    {
        var info = MapConfigText.Parse<SceneInfo>(text);
        int x = MapConfigText.Integer(info.mapGridX, nameof(info.mapGridX));
        int y = MapConfigText.Integer(info.mapGridY, nameof(info.mapGridY));
        float size = MapConfigText.Number(info.mapGridSize, nameof(info.mapGridSize));
        float offsetX = MapConfigText.Number(info.mapOffsetX, nameof(info.mapOffsetX));
        float offsetY = MapConfigText.Number(info.mapOffsetY, nameof(info.mapOffsetY));

        // Anything below 2, zero and negatives included, becomes 1, which keeps the divisions by
        // gridY valid.
        x = x < 2 ? 1 : x;
        y = y < 2 ? 1 : y;
        // Checked before the first field is written, so an oversized grid changes nothing. The
        // limit also keeps gridX * gridY within int.
        MapConfigText.CheckCellCount(x, y);
        gridX = x;
        gridY = y;
        // The world conversions divide by this size, so zero or less is replaced by 1.
        gridSize = size > 0 ? size : 1.0f;
        Transform.Position = new System.Numerics.Vector3(offsetX, 0, offsetY);
        // Must follow the new sizes and precede the entries, since it allocates blank rows. The
        // shelter and water lists are not emptied here; CreateOrLoad and Reload do that first.
        Create();
        int cells = gridX * gridY;
        // With gridY = 3, index 7 is column 7 / 3 = 2 and row 7 % 3 = 1, so gridInfo[1][2] is set.
        // Grass is applied next and wins where a cell is in both lists.
        ForEachCell(info.unableGrids, nameof(info.unableGrids), cells, index => gridInfo[index % gridY][index / gridY] = MapGridType.Walk_Unable);
        ForEachCell(info.grassGrids, nameof(info.grassGrids), cells, index => gridInfo[index % gridY][index / gridY] = MapGridType.Grass);
        ForEachCell(info.shelters, nameof(info.shelters), cells, index => addSelter(index / gridY, index % gridY));
        ForEachCell(info.waters, nameof(info.waters), cells, index => addWater(index / gridY, index % gridY));
    }

    static void ForEachCell(string[]? entries, string key, int cells, Action<int> apply)
    {
        if (entries is null)
            return;
        for (int i = 0; i < entries.Length; i++)
            apply(MapConfigText.CellIndex(entries[i], key, i, cells));
    }

    /// <summary>Forgets the grid and loads it from the configuration <paramref name="text"/>.</summary>
    public void Reload(string text)
    {
        shelters = [];
        waters = [];
        mapInfoCfg = null;
        // Blanks the grid at its present size, so a malformed text leaves an empty map rather than
        // the previous one.
        Create();
        LoadByCfg(text);
    }

    /// <summary>Forgets the configuration and makes an empty grid of the current size.</summary>
    public void NewCreate()
    {
        mapInfoCfg = null;
        Create();
    }

    /// <exception cref="ArgumentOutOfRangeException">The grid size is negative.</exception>
    /// <summary>Makes an empty grid of the current size: every cell walkable.</summary>
    public void Create() => gridInfo = GridCells.NewRows(gridX, gridY);

    float OriginX => Transform.Position.X;

    float OriginZ => Transform.Position.Z;

    /// <summary>The world x of the centre of column <paramref name="x"/>.</summary>
    public float getWorldXByGridX(int x) => OriginX + gridSize * x + gridSize * 0.5f;

    /// <summary>The world z of the centre of row <paramref name="y"/>.</summary>
    public float getWorldZByGridY(int y) => OriginZ + gridSize * y + gridSize * 0.5f;

    /// <summary>The column at world x.</summary>
    public int getGridXByWorldX(float x) => (int)((x - OriginX) / gridSize);

    /// <summary>The row at world z.</summary>
    public int getGridYByWorldZ(float z) => (int)((z - OriginZ) / gridSize);

    /// <summary>The column of cell <paramref name="index"/>.</summary>
    public int getGridXByIndex(int index) => index / gridY;

    /// <summary>The row of cell <paramref name="index"/>.</summary>
    public int getGridYByIndex(int index) => index % gridY;

    /// <summary>The index of the cell in row <paramref name="i"/> of column <paramref name="j"/>.</summary>
    public int getIndexByGridYX(int i, int j) => i + j * gridY;

    /// <summary>The index of the cell at world (x, z).</summary>
    public int getIndexByWorldXZ(float x, float z) => getGridYByWorldZ(z) + getGridXByWorldX(x) * gridY;

    /// <summary>The type of cell (gx, gy); −1 outside the grid.</summary>
    public int getGridInfo(int gx, int gy) => GridCells.TypeAt(gridInfo, gx, gy, gridX, gridY);

    /// <summary>Sets the type of cell (gx, gy).</summary>
    public void setGridInfo(int gx, int gy, int gridType)
    {
        // Writes outside the grid are ignored. The row lengths are checked too, because gridX and
        // gridY can change without gridInfo.
        if (gx >= 0 && gy >= 0 && gx < gridX && gy < gridY && gy < gridInfo.Length && gx < gridInfo[gy].Length)
            gridInfo[gy][gx] = gridType;
    }

    /// <summary>The type of the cell at world (x, z); −1 outside the grid.</summary>
    public int getGridInfoByWorldXZ(float x, float z) => getGridInfo(getGridXByWorldX(x), getGridYByWorldZ(z));

    /// <summary>The indexes of the cells within <paramref name="range"/> cells of cell <paramref name="index"/>.</summary>
    public int[] getSurroundGrids(int index, int range) => GridNeighbourhood.Surround(index, range, gridX, gridY);

    /// <summary>The position of cell index <paramref name="value"/> among the shelters, or −1.</summary>
    public int hasSelter(int value) => shelters.IndexOf(value);

    /// <summary>Makes cell (x, y) a shelter.</summary>
    public void addSelter(int x, int y) => AddOnce(shelters, x * gridY + y);

    /// <summary>Makes cell (x, y) no shelter.</summary>
    public void removeSelter(int x, int y) => shelters.Remove(x * gridY + y);

    /// <summary>The position of cell index <paramref name="value"/> among the water cells, or −1.</summary>
    public int hasWater(int value) => waters.IndexOf(value);

    /// <summary>Makes cell (x, y) water.</summary>
    public void addWater(int x, int y) => AddOnce(waters, x * gridY + y);

    /// <summary>Makes cell (x, y) dry.</summary>
    public void removeWater(int x, int y) => waters.Remove(x * gridY + y);

    static void AddOnce(List<int> list, int index)
    {
        if (!list.Contains(index))
            list.Add(index);
    }
}
