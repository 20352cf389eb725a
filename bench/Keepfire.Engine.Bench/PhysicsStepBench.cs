using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keepfire.Engine;
using Keepfire.Engine.Core;
using Keepfire.Engine.Hosting;
using Keepfire.Engine.Physics;

namespace Keepfire.Engine.Bench;

/// <summary>
/// One physics step of a busy field: 150 enemy circles walking down the lanes and 300 bullets flying
/// through them, bouncing off enemies and walls. Bodies that leave the field are put back at the wall,
/// as the pool would, so every step has the same amount of work.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    const int Enemies = 150, Bullets = 300;
    const float Dt = 0.02f;

    string folder = "";
    HeadlessHost host = null!;
    PhysicsWorld world = null!;
    readonly List<Node> enemies = new();
    readonly List<Body> bullets = new();
    Random random = null!;

    [Params(300f, 3000f)]
    public float BulletSpeed;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "keepfire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(Path.Combine(folder, "data"), Path.Combine(folder, "assets"));
        world = PhysicsWorld.For(host.Engine);
        random = new Random(7);
        const int enemyLayer = 8, bulletLayer = 9;
        world.SetLayerCollision(bulletLayer, bulletLayer, false);
        world.SetLayerCollision(enemyLayer, enemyLayer, false);

        for (int i = 0; i < Enemies; i++)
        {
            var n = new Node("enemy" + i) { Tag = "Enemy", Layer = enemyLayer };
            n.Position = new Vector3(random.Next(-40, 41), 5, random.Next(-50, 140));
            n.AddComponent(new CircleCollider { Radius = 4 });
            n.AddComponent(new HitCounter());
            enemies.Add(n);
        }
        // Side walls keep bullets in the lanes, as the field's edges do.
        foreach (float x in new[] { -50f, 50f })
        {
            var wall = new Node("wall") { Layer = 0 };
            wall.Position = new Vector3(x, 0, 40);
            wall.AddComponent(new BoxCollider { Size = new Vector2(4, 400) });
        }
        for (int i = 0; i < Bullets; i++)
        {
            var n = new Node("bullet" + i) { Tag = "Bullet", Layer = bulletLayer };
            n.Position = new Vector3(random.Next(-40, 41), 5, -86);
            n.AddComponent(new CircleCollider { Radius = 1 });
            var b = n.AddComponent(new Body { Restitution = 0.9f });
            Launch(b);
            bullets.Add(b);
        }
        // Warm up: let lists and pair tables reach their working size.
        for (int i = 0; i < 500; i++) Step();
    }

    void Launch(Body b)
    {
        float angle = (float)(random.NextDouble() - 0.5) * 1.2f;
        b.Velocity = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * BulletSpeed;
    }

    [Benchmark]
    public void Step()
    {
        world.Step(Dt);
        // Back to the wall once out of the field, or too slow to matter: same work every step.
        for (int i = 0; i < bullets.Count; i++)
        {
            var b = bullets[i];
            var p = b.Node.Position;
            if (p.Z > 235 || p.Z < -95 || MathF.Abs(p.X) > 46 || b.Speed < BulletSpeed * 0.3f)
            {
                b.Node.Position = new Vector3(random.Next(-40, 41), 5, -86);
                Launch(b);
            }
        }
        for (int i = 0; i < enemies.Count; i++)
        {
            var n = enemies[i];
            var p = n.Position;
            p.Z -= 12 * Dt;
            if (p.Z < -60) p.Z = 140;
            n.Position = p;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    sealed class HitCounter : Behaviour, IContactHandler
    {
        public int Hits;
        public void OnContactEnter(in Contact contact) => Hits++;
    }
}
