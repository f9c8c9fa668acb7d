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
    public int gridX = 3;
    public int gridY = 3;
    public float gridSizeX = 1.0f;
    public float gridSizeY = 2.0f;
    public bool isEditor = true;
    public Color gridColor = new(0, 1, 0, 1);
    public Color unableColor = new(1, 0, 0, 0.5f);
    public Color buildColor = new(0, 0.5f, 1, 0.5f);
    public int[][] gridInfo = [];

    /// <summary>The map configuration JSON given to the component, or null.</summary>
    public TextAsset? mapInfoCfg;

    protected override void Awake() => CreateOrLoad();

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

    public void Reload(string text)
    {
        mapInfoCfg = null;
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

    float OriginY => Transform.Position.Y;

    public float getWorldXByGridX(int x) => OriginX + gridSizeX * x;

    public float getWorldXByGridXCenter(int x) => OriginX + gridSizeX * x + gridSizeX * 0.5f;

    public float getWorldYByGridY(int y) => OriginY + gridSizeY * y;

    public float getWorldYByGridYCenter(int y) => OriginY + gridSizeY * y + gridSizeY * 0.5f;

    public int getGridXByWorldX(float x) => (int)((x - OriginX) / gridSizeX);

    public int getGridYByWorldY(float y) => (int)((y - OriginY) / gridSizeY);

    public int getGridXByIndex(int index) => index / gridY;

    public int getGridYByIndex(int index) => index % gridY;

    public int getIndexByGridYX(int i, int j) => i + j * gridY;

    public int getIndexByWorldXY(float x, float z) => getGridYByWorldY(z) + getGridXByWorldX(x) * gridY;

    public int getGridInfo(int gx, int gy) => GridCells.TypeAt(gridInfo, gx, gy, gridX, gridY);

    public int getGridInfoByWorldXY(float x, float y) => getGridInfo(getGridXByWorldX(x), getGridYByWorldY(y));

    /// <exception cref="IndexOutOfRangeException">The cell lies outside the grid.</exception>
    public void setGridInfo(int gx, int gy, int value) => gridInfo[gy][gx] = value;

    public int[] getSurroundGrids(int index, int range) => GridNeighbourhood.Surround(index, range, gridX, gridY);
}
