namespace Engine.Physics;

/// <summary>Components told of other colliders overlapping a 3D trigger on their object (or their object's collider overlapping a trigger).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerStay(Collider other);

    void OnTriggerExit(Collider other);
}
