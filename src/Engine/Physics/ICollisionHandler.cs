namespace Engine.Physics;

/// <summary>Components told of 3D contacts of their object's colliders.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionStay(Collision collision);

    void OnCollisionExit(Collision collision);
}
