using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.TestSupport;

/// <summary>Keeps the busy state's arrows flying: each goes back to the start of its line after a fixed flight.</summary>
public sealed class BusyFlights : Component, IUpdate
{
    readonly SceneObject[] arrows;
    readonly Vector3[] starts;
    readonly float[] ages;

    public BusyFlights(int capacity)
    {
        arrows = new SceneObject[capacity];
        starts = new Vector3[capacity];
        ages = new float[capacity];
    }

    public int Count { get; private set; }

    /// <summary>Times an arrow was put back so far.</summary>
    public long Recycled { get; private set; }

    internal void Add(SceneObject arrow, Vector3 start, float age)
    {
        arrows[Count] = arrow;
        starts[Count] = start;
        ages[Count] = age;
        Count++;
    }

    public void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < Count; i++)
        {
            ages[i] += dt;
            if (ages[i] < BusyRange.FlightSeconds) continue;
            ages[i] = 0;
            arrows[i].Position = starts[i];
            Recycled++;
        }
    }
}
