namespace Engine.Physics;

/// <summary>The 2D counterpart of <see cref="ITriggerHandler"/>.</summary>
public interface ITrigger2DHandler
{
    void OnTriggerEnter2D(Collider other);

    void OnTriggerStay2D(Collider other);

    void OnTriggerExit2D(Collider other);
}
