/*
 * Checks how the two grid maps read their JSON configuration and convert between world positions,
 * grid coordinates and cell indexes. MapInfo is the map on the x and z axes with square cells, and
 * MapInfo2D the one on x and y with separate cell sizes. Both number their cells column by column,
 * index = x * rows + y, which the expected values throughout rely on. Map builds a ready MapInfo
 * and Config writes a configuration text in which a test replaces single values.
 */
using System.Numerics;
using Engine;
using Map2D;

namespace Host.Tests.TownWorld;

[Collection("World")]
public sealed class GridMapTests
{
    public GridMapTests() => World.Reset();

    /// <summary>
    /// The size fields are set before NewCreate because the cells are created from them. The
    /// defaults, 10 by 10 cells of size 2 at the origin, are what the failure tests expect to find
    /// unchanged.
    /// </summary>
    static MapInfo Map(int x = 10, int y = 10, float size = 2)
    {
        var map = new GameObject("map").AddComponent<MapInfo>();
        map.gridX = x;
        map.gridY = y;
        map.gridSize = size;
        map.NewCreate();
        return map;
    }

    /// <summary>
    /// Each argument is raw JSON, so the inner quotes belong to the value: "\"4\"" writes a string
    /// and "4" a bare number. The text in more must bring its own leading comma.
    /// </summary>
    static string Config(string x = "\"4\"", string y = "\"3\"", string size = "\"2.5\"", string offsetX = "\"10\"", string offsetY = "\"-4\"", string more = "") =>
        $$"""{ "name": "town", "mapGridX": {{x}}, "mapGridY": {{y}}, "mapGridSize": {{size}}, "mapOffsetX": {{offsetX}}, "mapOffsetY": {{offsetY}} {{more}} }""";

    [Fact]
    public void AConfigurationSetsTheGridItsCellsAndListsAndMovesTheOrigin()
    {
        var map = Map();
        // With 3 rows, index 5 is cell (1, 2) and 11 is (3, 2). Cell 5 is in both lists and must
        // end as grass, so the grass list is applied after the unable list. The repeated shelter 3
        // is kept once, and scenePos has no effect.
        map.LoadByCfg(Config(more: """, "unableGrids": ["0", "5"], "grassGrids": ["5", "11"], "shelters": ["3", "3", "4"], "waters": ["7"], "scenePos": ["ignored"] """));
        Assert.Equal((4, 3, 2.5f), (map.gridX, map.gridY, map.gridSize));
        Assert.Equal(new Vector3(10, 0, -4), map.Transform.Position);
        Assert.Equal(MapGridType.Walk_Unable, map.getGridInfo(0, 0));
        Assert.Equal(MapGridType.Grass, map.getGridInfo(1, 2));
        Assert.Equal(MapGridType.Grass, map.getGridInfo(3, 2));
        Assert.Equal([3, 4], map.shelters);
        // The has methods return a position in the list, not a flag: 0 means found at the first
        // place and -1 means absent.
        Assert.Equal(0, map.hasWater(7));
        Assert.Equal(-1, map.hasSelter(8));
        // The x of a column is its centre, the offset 10 plus half of the cell size 2.5.
        Assert.Equal(10 + 1.25f, map.getWorldXByGridX(0));
    }

    [Fact]
    public void ReloadStartsFromFreshListsAndACreatedMapLoadsItsOwnConfiguration()
    {
        var map = Map();
        map.addWater(1, 1);
        map.mapInfoCfg = new Engine.Assets.TextAsset("town", System.Text.Encoding.UTF8.GetBytes(Config(more: """, "waters": ["2"] """)));
        // Neither the water added by hand nor the one in mapInfoCfg may appear afterwards: Reload
        // uses only its argument, empties the old lists and sets mapInfoCfg to null.
        map.Reload(Config(more: """, "shelters": ["1"] """));
        Assert.Null(map.mapInfoCfg);
        Assert.Equal([1], map.shelters);
        Assert.Empty(map.waters);

        map.mapInfoCfg = new Engine.Assets.TextAsset("town", System.Text.Encoding.UTF8.GetBytes(Config(more: """, "waters": ["2"] """)));
        map.CreateOrLoad();
        Assert.Equal((4, 3), (map.gridX, map.gridY));
        Assert.Empty(map.shelters);
        Assert.Equal([2], map.waters);
    }

    [Fact]
    public void AConfigurationSavedWithAByteOrderMarkLoadsAsIfItHadNone()
    {
        var map = Map();
        // JSON does not count the mark as whitespace, so it has to be dropped before parsing. It
        // is tried as the three leading bytes of an asset and, below, as U+FEFF at the start of a
        // string.
        map.mapInfoCfg = new Engine.Assets.TextAsset("town", [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes(Config())]);
        map.CreateOrLoad();
        Assert.Equal((4, 3), (map.gridX, map.gridY));

        var flat = new GameObject("flat").AddComponent<MapInfo2D>();
        flat.Reload("\uFEFF" + """{"mapGridX": "5", "mapGridY": "2", "mapGridSizeX": "1", "mapGridSizeY": "1", "mapOffsetX": "0", "mapOffsetY": "0"}""");
        Assert.Equal((5, 2), (flat.gridX, flat.gridY));
    }

    [Fact]
    public void ALargeGridLoads()
    {
        var map = Map();
        // The last of the 3000 * 1500 cells is 2999 * 1500 + 1499 = 4499999, so this index reaches
        // the very end of the grid.
        map.LoadByCfg(Config(x: "\"3000\"", y: "\"1500\"", more: """, "unableGrids": ["4499999"] """));
        Assert.Equal((3000, 1500), (map.gridX, map.gridY));
        Assert.Equal(MapGridType.Walk_Unable, map.getGridInfo(2999, 1499));
    }

    /// <summary>
    /// A column count below 1 becomes 1 and a cell size of zero or less becomes 1. The last row
    /// shows that a small positive size such as 0.5 is kept.
    /// </summary>
    [Theory]
    [InlineData("\"0\"", "\"-1\"", 1, 1.0f)]
    [InlineData("\"-5\"", "\"0\"", 1, 1.0f)]
    [InlineData("\"1\"", "\"3\"", 1, 3.0f)]
    [InlineData("\"2\"", "\"0.5\"", 2, 0.5f)]
    public void TooSmallSizesFallBackToOneCellAndUnitCells(string columns, string size, int gridX, float gridSize)
    {
        var map = Map();
        map.LoadByCfg(Config(x: columns, size: size));
        Assert.Equal((gridX, gridSize), (map.gridX, map.gridSize));
    }

    /// <summary>
    /// Each text is paired with a part of the message it must cause, mostly the key at fault.
    /// Numbers have to be JSON strings, so a bare 4 is refused. 1e999 is too large for a
    /// floating-point type, and 100000 by 100000 cells exceed the size limit. The text null is
    /// valid JSON but has no keys to read.
    /// </summary>
    public static TheoryData<string, string> BadConfigurations => new()
    {
        { "not json", "not valid SceneInfo JSON" },
        { Config(x: "4"), "mapGridX" },
        { Config(x: "\"four\""), "mapGridX" },
        { Config(y: "\"3.5\""), "mapGridY" },
        { Config(size: "\"\""), "mapGridSize" },
        { Config(offsetX: "\"1e999\""), "mapOffsetX" },
        { """{ "mapGridX": "4", "mapGridY": "3", "mapGridSize": "1", "mapOffsetX": "0" }""", "mapOffsetY" },
        { Config(x: "\"100000\"", y: "\"100000\""), "at most" },
        { "null", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadConfigurations))]
    public void AMalformedConfigurationIsAClearErrorThatChangesNothing(string text, string named)
    {
        // The marked cell shows whether the grid was rebuilt. It must survive, so these values
        // have to be checked before anything on the map is changed.
        var map = Map();
        map.setGridInfo(1, 1, MapGridType.Grass);
        var error = Assert.Throws<FormatException>(() => map.LoadByCfg(text));
        Assert.Contains(named, error.Message);
        Assert.Equal((10, 10, 2f, Vector3.Zero), (map.gridX, map.gridY, map.gridSize, map.Transform.Position));
        Assert.Equal(MapGridType.Grass, map.getGridInfo(1, 1));
    }

    [Theory]
    [InlineData("\"12\"")]
    [InlineData("\"x\"")]
    [InlineData("\"-1\"")]
    public void ABadCellIndexEndsTheLoadAtThatEntry(string bad)
    {
        var map = Map();
        // Unlike a bad size, a bad index is found while the cells are being written: entry 0 has
        // already taken effect, entry 2 has not. The grid has 4 * 3 cells, so 12 is the first
        // index past the end.
        var error = Assert.Throws<FormatException>(() => map.LoadByCfg(Config(more: $$""", "unableGrids": ["1", {{bad}}, "2"] """)));
        Assert.Contains("unableGrids[1]", error.Message);
        Assert.Equal(MapGridType.Walk_Unable, map.getGridInfo(0, 1));
        Assert.Equal(MapGridType.Walk_Able, map.getGridInfo(0, 2));
    }

    [Fact]
    public void WorldPositionsTruncateTowardZeroAndOutsideCellsAreMinusOne()
    {
        var map = Map();
        // The cell size is 2, so the quotients are -0.75, -1.25 and 1.95, which truncate to 0, -1
        // and 1. Rounding down would give -1 for the first.
        Assert.Equal([0, -1, 1], new[] { -1.5f, -2.5f, 3.9f }.Select(map.getGridXByWorldX));
        Assert.Equal(-1, map.getGridInfo(10, 0));
        Assert.Equal(-1, map.getGridInfo(0, -1));
        // Writing outside the grid is silently ignored on this map, while MapInfo2D throws.
        map.setGridInfo(10, 0, 2);
        // The row comes first in this call: row 3 of column 2 is 2 * 10 + 3 = 23.
        Assert.Equal(23, map.getIndexByGridYX(3, 2));
        Assert.Equal((2, 3), (map.getGridXByIndex(23), map.getGridYByIndex(23)));
        map.Transform.Position = new Vector3(4, 0, 4);
        Assert.Equal(0, map.getGridXByWorldX(5.9f));
        map.addSelter(1, 1);
        map.addSelter(1, 1);
        Assert.Single(map.shelters);
    }

    /// <summary>
    /// A cell belongs if its distance from the centre is at most the range. From cell 0 with range
    /// 2, cell 20 at distance 2 is in and cell 12 at about 2.24 is out. Cells beyond the edge are
    /// left out, and a negative range gives an empty result.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { 0, 1, 10 })]
    [InlineData(0, 2, new[] { 0, 1, 2, 10, 11, 20 })]
    [InlineData(55, 0, new[] { 55 })]
    [InlineData(55, -1, new int[0])]
    public void TheNeighbourhoodIsACircleOfCellsColumnByColumn(int index, int range, int[] expected)
    {
        Assert.Equal(expected, Map().getSurroundGrids(index, range));
        var flat = new GameObject("flat").AddComponent<MapInfo2D>();
        flat.gridX = flat.gridY = 10;
        flat.NewCreate();
        Assert.Equal(expected, flat.getSurroundGrids(index, range));
    }

    [Fact]
    public void The2DMapUsesCornersItsOwnCellSizesAndRefusesOutsideCells()
    {
        var map = new GameObject("flat").AddComponent<MapInfo2D>();
        // With 4 rows, index 5 is cell (1, 1) and 6 is (1, 2). Index 5 is in both lists and ends
        // as Builded. The zero width falls back to 1, while the height stays 0.5.
        map.LoadByCfg("""{ "mapGridX": "6", "mapGridY": "4", "mapGridSizeX": "0", "mapGridSizeY": "0.5", "mapOffsetX": "1", "mapOffsetY": "2", "unableGrids": ["5"], "buildedGrids": ["5", "6"] }""");
        Assert.Equal(new Vector3(1, 2, 0), map.Transform.Position);
        Assert.Equal((1f, 0.5f), (map.gridSizeX, map.gridSizeY));
        Assert.Equal(1f, map.getWorldXByGridX(0));
        Assert.Equal(1.5f, map.getWorldXByGridXCenter(0));
        Assert.Equal(2.25f, map.getWorldYByGridYCenter(0));
        Assert.Equal(MapGridType2D.Builded, map.getGridInfo(1, 1));
        // Relative to the origin (1, 2) the point is (1.2, 1.2). Divided by the cell sizes 1 and
        // 0.5 that is column 1 and row 2.
        Assert.Equal(MapGridType2D.Builded, map.getGridInfoByWorldXY(2.2f, 3.2f));
        Assert.Throws<IndexOutOfRangeException>(() => map.setGridInfo(6, 0, 1));
        var error = Assert.Throws<FormatException>(() => map.LoadByCfg("""{ "mapGridX": "6", "mapGridY": "4", "mapGridSizeX": "1", "mapOffsetX": "1", "mapOffsetY": "2" }"""));
        Assert.Contains("mapGridSizeY", error.Message);
    }
}
