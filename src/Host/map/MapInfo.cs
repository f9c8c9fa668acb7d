/*
 * Holds a town map's cell types and its lists of shelter and water cells, and converts between
 * world positions, cells and indexes. Awake leads through CreateOrLoad either to a blank grid or
 * to LoadByCfg, which sets the sizes, has Create allocate the cells and then applies the
 * configured entries. The path service reads the result through getGridInfo and the world
 * conversions. Indexes depend on gridY, so those in the lists hold only for the height they were
 * made with.
 */
using Engine;
using Engine.Assets;

/// <summary>
/// The 3D town grid on the ground plane: columns along world X, rows along world Z, the origin at the
/// component's object. Cell (x, y) has index x·gridY + y and type <c>gridInfo[y][x]</c>.
/// </summary>
public class MapInfo : Behaviour
{
    /// <summary>
    /// Changing the sizes does not resize gridInfo; Create must run afterwards.
    /// </summary>
    public int gridX = 3;
    public int gridY = 3;
    public float gridSize = 2.0f;
    public bool isEditor = true;
    public bool showShelters;
    public bool showWaters;
    public Color gridColor = new(0, 1, 0, 1);
    public Color unableColor = new(1, 0, 0, 0.5f);
    public Color grassColor = new(0, 1, 0, 0.6f);
    public int[][] gridInfo = [];
    /// <summary>
    /// Cell indexes in the order added, without duplicates as long as they are added through
    /// AddOnce. They are kept apart from the cell types.
    /// </summary>
    public List<int> shelters = [];
    public List<int> waters = [];

    /// <summary>The map configuration JSON given to the component, or null.</summary>
    public TextAsset? mapInfoCfg;

    protected override void Awake() => CreateOrLoad();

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

    public void NewCreate()
    {
        mapInfoCfg = null;
        Create();
    }

    /// <exception cref="ArgumentOutOfRangeException">The grid size is negative.</exception>
    public void Create() => gridInfo = GridCells.NewRows(gridX, gridY);

    float OriginX => Transform.Position.X;

    float OriginZ => Transform.Position.Z;

    /// <summary>
    /// Gives the cell's centre: with origin 0 and gridSize 2, column 1 spans 2 to 4 and gives 3.
    /// </summary>
    public float getWorldXByGridX(int x) => OriginX + gridSize * x + gridSize * 0.5f;

    public float getWorldZByGridY(int y) => OriginZ + gridSize * y + gridSize * 0.5f;

    public int getGridXByWorldX(float x) => (int)((x - OriginX) / gridSize);

    public int getGridYByWorldZ(float z) => (int)((z - OriginZ) / gridSize);

    public int getGridXByIndex(int index) => index / gridY;

    public int getGridYByIndex(int index) => index % gridY;

    /// <summary>
    /// Takes the row first and the column second, the reverse of addSelter and addWater: with gridY
    /// = 3, (1, 2) gives 7.
    /// </summary>
    public int getIndexByGridYX(int i, int j) => i + j * gridY;

    public int getIndexByWorldXZ(float x, float z) => getGridYByWorldZ(z) + getGridXByWorldX(x) * gridY;

    public int getGridInfo(int gx, int gy) => GridCells.TypeAt(gridInfo, gx, gy, gridX, gridY);

    public void setGridInfo(int gx, int gy, int gridType)
    {
        // Writes outside the grid are ignored. The row lengths are checked too, because gridX and
        // gridY can change without gridInfo.
        if (gx >= 0 && gy >= 0 && gx < gridX && gy < gridY && gy < gridInfo.Length && gx < gridInfo[gy].Length)
            gridInfo[gy][gx] = gridType;
    }

    public int getGridInfoByWorldXZ(float x, float z) => getGridInfo(getGridXByWorldX(x), getGridYByWorldZ(z));

    public int[] getSurroundGrids(int index, int range) => GridNeighbourhood.Surround(index, range, gridX, gridY);

    /// <summary>
    /// Returns the position in the list, or −1 when absent; 0 therefore means found.
    /// </summary>
    public int hasSelter(int value) => shelters.IndexOf(value);

    public void addSelter(int x, int y) => AddOnce(shelters, x * gridY + y);

    public void removeSelter(int x, int y) => shelters.Remove(x * gridY + y);

    public int hasWater(int value) => waters.IndexOf(value);

    public void addWater(int x, int y) => AddOnce(waters, x * gridY + y);

    public void removeWater(int x, int y) => waters.Remove(x * gridY + y);

    static void AddOnce(List<int> list, int index)
    {
        if (!list.Contains(index))
            list.Add(index);
    }
}
