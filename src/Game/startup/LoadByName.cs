using Velto.Engine;

namespace Velto;

/// <summary>Loads a scene by name on its first frame.</summary>
public class LoadByName : Behaviour
{
    public string sceneName = null!;
    protected override void Start() => SceneManager.LoadScene(sceneName);
}
