using System.Numerics;
using Velto.Engine;

namespace Velto;

/// <summary>Keeps an object on a bone of a rig (armour pieces that live under another parent).</summary>
public class BoneFollower : Behaviour
{
    public Transform? bone;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (bone == null) return;
        transform.SetPositionAndRotation(bone.TransformPoint(offset), bone.rotation);
    }
}
