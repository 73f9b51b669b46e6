namespace Network;

/// <summary>A call whose answer is read into a <typeparamref name="T"/>.</summary>
public interface IAPI<out T> : IAPI
{
    T CreateResponse(string json);
}
