using System.Numerics;
using Engine;
using Engine.Assets;

namespace Map2D;

/// <summary>
/// The 2D grid in the X/Y plane with cells of <see cref="gridSizeX"/> × <see cref="gridSizeY"/>, the
/// origin at the component's object. Cell (x, y) has index x·gridY + y and type <c>gridInfo[y][x]</c>.
/// </summary>
public class MapInfo2D : Behaviour
{
    /// <summary>The number of columns, along world x.</summary>
    public int gridX = 3;
    /// <summary>The number of rows, along world y.</summary>
    public int gridY = 3;
    /// <summary>A cell's width in world units.</summary>
    public float gridSizeX = 1.0f;
    /// <summary>A cell's height in world units.</summary>
    public float gridSizeY = 2.0f;
    /// <summary>The editor's flag; the game does not read it.</summary>
    public bool isEditor = true;
    /// <summary>A colour for a debugging view of the grid lines; the game does not read it.</summary>
    public Color gridColor = new(0, 1, 0, 1);
    /// <summary>A colour for a debugging view of the blocked cells; the game does not read it.</summary>
    public Color unableColor = new(1, 0, 0, 0.5f);
    /// <summary>A colour for a debugging view of the grid; the game does not read it.</summary>
    public Color buildColor = new(0, 0.5f, 1, 0.5f);
    /// <summary>Each cell's type, row by row: <c>gridInfo[y][x]</c>.</summary>
    public int[][] gridInfo = [];

    /// <summary>The map configuration JSON given to the component, or null.</summary>
    public TextAsset? mapInfoCfg;

    protected override void Awake() => CreateOrLoad();

    /// <summary>Loads the grid from <see cref="mapInfoCfg"/>, or makes an empty one without it.</summary>
    public void CreateOrLoad()
    {
        if (mapInfoCfg is not null)
            LoadByCfg(mapInfoCfg.Text);
        else
            Create();
    }

    /// <summary>Loads a <see cref="MapOutputData"/> configuration.</summary>
    /// <exception cref="FormatException">
    /// The text or a size or offset is malformed (nothing has changed then), or a cell index is (the
    /// entries before it stay applied).
    /// </exception>
    public void LoadByCfg(string text)
    {
        var data = MapConfigText.Parse<MapOutputData>(text);
        int x = MapConfigText.Integer(data.mapGridX, nameof(data.mapGridX));
        int y = MapConfigText.Integer(data.mapGridY, nameof(data.mapGridY));
        float sizeX = MapConfigText.Number(data.mapGridSizeX, nameof(data.mapGridSizeX));
        float sizeY = MapConfigText.Number(data.mapGridSizeY, nameof(data.mapGridSizeY));
        float offsetX = MapConfigText.Number(data.mapOffsetX, nameof(data.mapOffsetX));
        float offsetY = MapConfigText.Number(data.mapOffsetY, nameof(data.mapOffsetY));
        x = x < 2 ? 1 : x;
        y = y < 2 ? 1 : y;
        MapConfigText.CheckCellCount(x, y);

        gridX = x;
        gridY = y;
        gridSizeX = sizeX > 0 ? sizeX : 1.0f;
        gridSizeY = sizeY > 0 ? sizeY : 1.0f;
        Transform.Position = new Vector3(offsetX, offsetY, 0);
        Create();
        int cells = gridX * gridY;
        SetCells(data.unableGrids, nameof(data.unableGrids), cells, MapGridType2D.Unable);
        SetCells(data.buildedGrids, nameof(data.buildedGrids), cells, MapGridType2D.Builded);
    }

    void SetCells(string[]? entries, string key, int cells, int type)
    {
        if (entries is null)
            return;
        for (int i = 0; i < entries.Length; i++)
        {
            int index = MapConfigText.CellIndex(entries[i], key, i, cells);
            gridInfo[index % gridY][index / gridY] = type;
        }
    }

    /// <summary>Forgets the grid and loads it from the configuration <paramref name="text"/>.</summary>
    public void Reload(string text)
    {
        mapInfoCfg = null;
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

    float OriginY => Transform.Position.Y;

    /// <summary>The world x of the left edge of column <paramref name="x"/>.</summary>
    public float getWorldXByGridX(int x) => OriginX + gridSizeX * x;

    /// <summary>The world x of the centre of column <paramref name="x"/>.</summary>
    public float getWorldXByGridXCenter(int x) => OriginX + gridSizeX * x + gridSizeX * 0.5f;

    /// <summary>The world y of the bottom edge of row <paramref name="y"/>.</summary>
    public float getWorldYByGridY(int y) => OriginY + gridSizeY * y;

    /// <summary>The world y of the centre of row <paramref name="y"/>.</summary>
    public float getWorldYByGridYCenter(int y) => OriginY + gridSizeY * y + gridSizeY * 0.5f;

    /// <summary>The column at world x.</summary>
    public int getGridXByWorldX(float x) => (int)((x - OriginX) / gridSizeX);

    /// <summary>The row at world y.</summary>
    public int getGridYByWorldY(float y) => (int)((y - OriginY) / gridSizeY);

    /// <summary>The column of cell <paramref name="index"/>.</summary>
    public int getGridXByIndex(int index) => index / gridY;

    /// <summary>The row of cell <paramref name="index"/>.</summary>
    public int getGridYByIndex(int index) => index % gridY;

    /// <summary>The index of the cell in row <paramref name="i"/> of column <paramref name="j"/>.</summary>
    public int getIndexByGridYX(int i, int j) => i + j * gridY;

    /// <summary>The index of the cell at world (x, y); the second argument is the world y.</summary>
    public int getIndexByWorldXY(float x, float z) => getGridYByWorldY(z) + getGridXByWorldX(x) * gridY;

    /// <summary>The type of cell (gx, gy); −1 outside the grid.</summary>
    public int getGridInfo(int gx, int gy) => GridCells.TypeAt(gridInfo, gx, gy, gridX, gridY);

    /// <summary>The type of the cell at world (x, y); −1 outside the grid.</summary>
    public int getGridInfoByWorldXY(float x, float y) => getGridInfo(getGridXByWorldX(x), getGridYByWorldY(y));

    /// <exception cref="IndexOutOfRangeException">The cell lies outside the grid.</exception>
    /// <summary>Sets the type of cell (gx, gy).</summary>
    public void setGridInfo(int gx, int gy, int value) => gridInfo[gy][gx] = value;

    /// <summary>The indexes of the cells within <paramref name="range"/> cells of cell <paramref name="index"/>.</summary>
    public int[] getSurroundGrids(int index, int range) => GridNeighbourhood.Surround(index, range, gridX, gridY);
}
