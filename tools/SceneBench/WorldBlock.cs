using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.SceneBench;

/// <summary>A 21 x 21 block of world map cells, each an instance of the cell template, and a name plate over each, under a map camera.</summary>
internal static class WorldBlock
{
    public const int Side = 21;
    private const float ColumnStep = 2 * 0.781f * 0.866025404f;
    private const float RowStep = 1.5f * 0.781f;
    private const float CellHeight = 0.05f;

    /// <summary>The cell centre of a column and row of the 999 x 999 map (row 0 at z = 0, rows toward -z, odd rows half a column right).</summary>
    public static Vector3 CellPosition(int col, int row) => new((col + (row % 2 == 1 ? 0.5f : 0f)) * ColumnStep, CellHeight, -row * RowStep);

    public static List<TextPlate> Build(EngineHost host, GameObject hexTemplate, int firstCol, int firstRow)
    {
        var plates = new List<TextPlate>();
        var centre = CellPosition(firstCol + Side / 2, firstRow + Side / 2);
        var cameraObject = new GameObject(host, "Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = centre + new Vector3(0, 17, -13);
        cameraObject.transform.eulerAngles = new Vector3(52, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new UIColor(40, 52, 70);
        var terrain = new GameObject(host, "Terrain");
        for (var row = firstRow; row < firstRow + Side; row++)
        {
            for (var col = firstCol; col < firstCol + Side; col++)
            {
                var id = row * 999 + col;
                var cell = GameObject.Instantiate(hexTemplate, terrain.transform);
                cell.name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                cell.transform.localPosition = CellPosition(col, row);
                var label = new GameObject(host, "NameLevel");
                label.transform.SetParent(cell.transform, false);
                label.transform.localPosition = new Vector3(0, 0.45f, 0);
                label.AddComponent<Billboard>();
                var plate = label.AddComponent<TextPlate>();
                plate.text = $"Lord {id}";
                plate.fontSize = 24;
                plate.height = 0.3f;
                plates.Add(plate);
            }
        }
        return plates;
    }
}
