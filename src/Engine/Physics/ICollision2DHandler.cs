namespace Engine.Physics;

/// <summary>Components told of 2D contacts of their object's colliders.</summary>
public interface ICollision2DHandler
{
    void OnCollisionEnter2D(Collision2D collision);

    void OnCollisionStay2D(Collision2D collision);

    void OnCollisionExit2D(Collision2D collision);
}
