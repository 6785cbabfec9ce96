/*
 * Update adds up game time and destroys the object at the limit, while DestroyAfter finds or adds
 * the component that does so.
 */
using Pelmaviston.Runtime;

/// <summary>Destroys its object after a number of seconds of game time.</summary>
public class Lifetime : Component
{
    public float seconds = 1f;
    float _elapsed;

    public static void DestroyAfter(GameObject go, float seconds)
    {
        if (go == null || !RuntimeObject.IsAlive(go)) return;
        var l = go.GetComponent<Lifetime>() ?? go.AddComponent<Lifetime>();
        l.seconds = seconds;
        // Restarting the count makes a repeated call replace the earlier delay.
        l._elapsed = 0;
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        if (_elapsed >= seconds) GameObject.Destroy(gameObject);
    }
}
