using Lootline.Benchmarks.Cases;
namespace Lootline.Benchmarks.Frames;
public static class Scratch
{
    public static void Run()
    {
        var b = new CaseBench();
        for (var i = 0; i < 50; i++) { b.Case.LoadCase(); b.Host.World.Step(0); }
        long t0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 100; i++) { b.Case.LoadCase(); b.Host.World.Step(0); }
        sw.Stop(); 
        var sw2 = System.Diagnostics.Stopwatch.StartNew(); for (var i = 0; i < 100; i++) b.Case.LoadCase(); Console.WriteLine($"LoadCase only {sw2.Elapsed.TotalMilliseconds/100:0.000} ms");
        sw2.Restart(); for (var i = 0; i < 100; i++) { foreach (var ch in b.Case.sp!.Children.ToArray()) b.Host.World.Destroy(ch); } Console.WriteLine($"clear only {sw2.Elapsed.TotalMilliseconds/100:0.000} ms");
        var tp = b.Host.World.FindObjectOfType<Lootline.Game.Items.WeaponManager>()!.weaponTemplate!;
        sw2.Restart(); for (var i = 0; i < 100; i++) { for (var k = 0; k < 61; k++) b.Host.World.Instantiate(tp, b.Case.sp, System.Numerics.Vector3.Zero, true); foreach (var ch in b.Case.sp!.Children.ToArray()) b.Host.World.Destroy(ch); } Console.WriteLine($"61 inst+destroy {sw2.Elapsed.TotalMilliseconds/100:0.000} ms");
        { double ti = 0, td = 0; var sw3 = new System.Diagnostics.Stopwatch();
          for (var i = 0; i < 200; i++) { sw3.Restart(); for (var k = 0; k < 61; k++) b.Host.World.Instantiate(tp, b.Case.sp, System.Numerics.Vector3.Zero, true); ti += sw3.Elapsed.TotalMilliseconds; var arr = b.Case.sp!.Children.ToArray(); sw3.Restart(); foreach (var ch in arr) b.Host.World.Destroy(ch); td += sw3.Elapsed.TotalMilliseconds; }
          Console.WriteLine($"inst {ti/200:0.000} destroy {td/200:0.000}"); }
        var cm = typeof(Lootline.Engine.Scene.World).Assembly.GetType("Lootline.Engine.Scene.Cloner")!.GetMethod("Copy")!;
        var del = cm.CreateDelegate<Func<Lootline.Engine.Scene.SceneObject, Lootline.Engine.Scene.SceneObject>>();
        sw2.Restart(); for (var i = 0; i < 100; i++) { for (var k = 0; k < 61; k++) del(tp); } Console.WriteLine($"61 Cloner.Copy {sw2.Elapsed.TotalMilliseconds/100:0.000} ms");
        Console.WriteLine($"LoadCase+Step: {(GC.GetAllocatedBytesForCurrentThread() - t0) / 100} B, {sw.Elapsed.TotalMilliseconds / 100:0.000} ms");
        var w = b.Host.World; var sp = b.Case.sp!;
        var wm = w.FindObjectOfType<Lootline.Game.Items.WeaponManager>()!;
        var tpl = wm.weaponTemplate!;
        var copyM = typeof(Lootline.Engine.Scene.World).Assembly.GetType("Lootline.Engine.Scene.Cloner")!.GetMethod("Copy")!;
        copyM.Invoke(null, [tpl]);
        long a = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 61; i++) copyM.Invoke(null, [tpl]);
        Console.WriteLine($"61 Cloner.Copy: {GC.GetAllocatedBytesForCurrentThread() - a} B (with reflection call)");
        using (var l = new TypeListener()) { for (var i = 0; i < 3000; i++) copyM.Invoke(null, [tpl]); l.Print(); }
        a = GC.GetAllocatedBytesForCurrentThread();
        var list = new List<Lootline.Engine.Scene.SceneObject>();
        for (var i = 0; i < 61; i++) list.Add(w.Instantiate(tpl, sp, System.Numerics.Vector3.Zero, resetRotation: true));
        Console.WriteLine($"61 Instantiate: {GC.GetAllocatedBytesForCurrentThread() - a} B");
        a = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 61; i++) wm.GetWeapon(wm.weapons[i % wm.weapons.Length].weaponId);
        Console.WriteLine($"61 GetWeapon: {GC.GetAllocatedBytesForCurrentThread() - a} B");
        a = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in list) o.GetComponent<Lootline.Game.Items.WeaponScript>()!.PreLoad();
        Console.WriteLine($"61 PreLoad: {GC.GetAllocatedBytesForCurrentThread() - a} B");
        a = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 61; i++) list[i].Name += i.ToString();
        Console.WriteLine($"61 rename: {GC.GetAllocatedBytesForCurrentThread() - a} B");
        a = GC.GetAllocatedBytesForCurrentThread();
        w.Step(0);
        Console.WriteLine($"Step (starts): {GC.GetAllocatedBytesForCurrentThread() - a} B");
        a = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in list) w.Destroy(o);
        Console.WriteLine($"61 Destroy: {GC.GetAllocatedBytesForCurrentThread() - a} B");
        a = GC.GetAllocatedBytesForCurrentThread();
        sp.GetComponent<Lootline.Engine.Widgets.HorizontalLayout>()!.Apply();
        Console.WriteLine($"Apply: {GC.GetAllocatedBytesForCurrentThread() - a} B");
    }
}

sealed class TypeListener : System.Diagnostics.Tracing.EventListener
{
    readonly Dictionary<string,int> c = [];
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource s) { if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)1); }
    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    { if (e.EventName?.StartsWith("GCAllocationTick") != true) return; var n = e.Payload![e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?"; lock (c) c[n] = c.GetValueOrDefault(n) + 1; }
    public void Print() { lock (c) foreach (var kv in c.OrderByDescending(k => k.Value).Take(20)) Console.WriteLine($"   {kv.Value} {kv.Key}"); }
}
