namespace Velto.Engine.Rendering;

public sealed partial class RenderWorld
{
    /// <summary>Set by a host that draws requested pictures (see <see cref="Camera.targetSprite"/>); false without a screen.</summary>
    public bool drawsPictures;

    /// <summary>Adds the enabled cameras with a picture pending to <paramref name="into"/>, in the order they were enabled.</summary>
    public void PendingPictures(List<Camera> into)
    {
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].pictureRequested && cameras[i].targetSprite != null) into.Add(cameras[i]);
    }
}
