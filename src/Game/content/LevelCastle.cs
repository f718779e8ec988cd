/*
 * Builds the castle from simple shapes under one object, so moving that object moves all of it,
 * and wires the parts that act later into a ChengBaoPos component. Build only places things and
 * hands over references to doors, bursts and camera; the caller gets the component back to work
 * with. The front faces negative z, where the doors, bursts and camera stand.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>The castle at the end of a level with its doors, bursts and victory camera.</summary>
public static class LevelCastle
{
    public static ChengBaoPos Build(Transform root, float z)
    {
        var go = new GameObject("ChengBao", root);
        go.transform.localPosition = new Vector3(0, 0, z);
        var stone = Look.Mat("CastleStone", Color.Rgb(236, 226, 210));
        var roof = Look.Mat("CastleRoof", Color.Rgb(70, 120, 230));
        var doorMat = Look.Mat("CastleDoor", Color.Rgb(150, 95, 55));
        // The sizes interlock. Each wall is 7 wide around x = 5.5 either side, so it runs from 2
        // to 9 and leaves a gateway 4 wide. The lintel fills that from y = 5.4 to 7, level with
        // the wall tops, and the doors are 5.4 high to meet it. Change one and the others must
        // follow.
        Look.Box("WallL", go.transform, new Vector3(-5.5f, 3.5f, 0), new Vector3(7f, 7f, 2f), stone);
        Look.Box("WallR", go.transform, new Vector3(5.5f, 3.5f, 0), new Vector3(7f, 7f, 2f), stone);
        Look.Box("Lintel", go.transform, new Vector3(0, 6.2f, 0), new Vector3(4f, 1.6f, 2f), stone);
        foreach (int side in new[] { -1, 1 })
        {
            Look.Part("Tower", go.transform, new Vector3(side * 9.5f, 5f, 0), Mesh.Cylinder, stone, null, new Vector3(3.2f, 10f, 3.2f));
            Look.Part("TowerRoof", go.transform, new Vector3(side * 9.5f, 11.4f, 0), Mesh.Cone, roof, null, new Vector3(4f, 3.6f, 4f));
        }
        Look.Part("Keep", go.transform, new Vector3(0, 9.5f, 3f), Mesh.Box, stone, null, new Vector3(6f, 6f, 4f));
        Look.Part("KeepRoof", go.transform, new Vector3(0, 14f, 3f), Mesh.Cone, roof, null, new Vector3(5.5f, 4f, 5.5f));
        Look.Part("Flag", go.transform, new Vector3(0, 17f, 3f), Mesh.Box, Look.Mat("Flag", Look.EnemyRed), null, new Vector3(1.4f, 0.9f, 0.05f));
        // The empty parent sits on the gateway's edge and the panel is shifted half its width
        // inwards, so turning the parent swings the door about its outer edge. Closed, the left
        // panel covers x from -2 to 0 and the right one 0 to 2.
        var leftDoor = new GameObject("LeftDoor", go.transform);
        leftDoor.transform.localPosition = new Vector3(-2f, 0, -1.05f);
        Look.Box("Panel", leftDoor.transform, new Vector3(1f, 2.7f, 0), new Vector3(2f, 5.4f, 0.25f), doorMat);
        var rightDoor = new GameObject("RightDoor", go.transform);
        rightDoor.transform.localPosition = new Vector3(2f, 0, -1.05f);
        Look.Box("Panel", rightDoor.transform, new Vector3(-1f, 2.7f, 0), new Vector3(2f, 5.4f, 0.25f), doorMat);

        var c = go.AddComponent<ChengBaoPos>();
        c.leftDoor = leftDoor;
        c.rightDoor = rightDoor;
        c.particleLeft = Templates.Fountain("DoorBurstL", go.transform, new Vector3(-3f, 0.5f, -2f), Look.Gold, Color.white, false, 0, false);
        c.particleRight = Templates.Fountain("DoorBurstR", go.transform, new Vector3(3f, 0.5f, -2f), Look.Gold, Color.white, false, 0, false);
        // The boss pair and the normal pair stand on the same spots and differ in colour.
        c.particleEndLeft = Templates.Fountain("BossWinL", go.transform, new Vector3(-5f, 0.5f, -6f), Color.Rgb(255, 90, 90), Look.Gold, false, 0, false);
        c.particleEndRight = Templates.Fountain("BossWinR", go.transform, new Vector3(5f, 0.5f, -6f), Color.Rgb(255, 90, 90), Look.Gold, false, 0, false);
        c.particleEndLeftNormal = Templates.Fountain("WinL", go.transform, new Vector3(-5f, 0.5f, -6f), Color.Rgb(80, 200, 255), Look.Gold, false, 0, false);
        c.particleEndRightNormal = Templates.Fountain("WinR", go.transform, new Vector3(5f, 0.5f, -6f), Color.Rgb(255, 120, 220), Look.Gold, false, 0, false);
        var vc = new GameObject("CameraSuccess", go.transform);
        vc.transform.localPosition = new Vector3(0, 4.5f, -26f);
        vc.transform.localEulerAngles = new Vector3(8, 0, 0);
        vc.AddComponent<VirtualCamera>().fieldOfView = 60;
        // Switched off before it is handed over, so this camera stays inactive until something
        // activates the object.
        vc.SetActive(false);
        c.cinemationSuccess = vc;
        return c;
    }
}
