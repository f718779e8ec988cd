namespace Velto;

/// <summary>Tag names of scene objects; contacts are classified by comparing the other object's tag.</summary>
public static class AllTarget
{
    public static string player = "tag1";
    public static string enemy = "tag2";
    public static string Ground = "tag3";
    public static string JiGuan = "tag4";
    public static string XianJing = "tag5";
    public static string XGround = "tag6";
}

/// <summary>The runner's state.</summary>
public enum PlayerState
{
    Run = 0,
    Jump = 1,
    Path = 2,
    HuaXing = 3,
    SpecialAttack = 4,
    FinalAttackShow = 5,
    Vectory = 6,
    Death = 7,
}

/// <summary>Trap kinds.</summary>
public enum XianJings { jianCi = 0, pengHuoQi = 1, baiChui = 2 }

/// <summary>Mechanism kinds.</summary>
public enum JiGuans { tiaoBan = 0, paoQiang = 1, HuaXing = 2 }

/// <summary>Weapon pickups.</summary>
public enum Items { feiFu = 0, daJian = 1 }

/// <summary>Enemy kinds.</summary>
public enum Enemies { enemy1 = 0, enemy2 = 1, enemyBoss = 2 }
