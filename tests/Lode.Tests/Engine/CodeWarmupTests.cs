using System.Threading.Tasks;

namespace Lode.Tests.EngineRules;

public delegate void WarmupHandler(int n);

public class WarmupSubject
{
    public int Twice(int n) => n * 2;
    public T Same<T>(T value) => value;
}

public class WarmupBox<T>
{
    public T? Value;
    public void Clear() => Value = default;
}

public class CodeWarmupTests
{
    [Fact]
    public async Task AssembliesWithDelegatesGenericsAndNativeCallsAreReadiedOnAWorkerWithoutAnError()
    {
        // This assembly has delegates (whose BeginInvoke the runtime refuses to ready), generic types
        // and methods; Lode has native calls.
        using var log = Log.Capture();
        int prepared = CodeWarmup.Prepare(typeof(CodeWarmupTests).Assembly, typeof(Engine).Assembly);
        Assert.True(prepared > 100, $"{prepared} methods readied");
        // The engine's list also holds the physics library it steps, which readies as cleanly.
        Assert.Contains(typeof(Jitter2.World).Assembly, CodeWarmup.EngineAssemblies);
        Assert.Contains(typeof(Engine).Assembly, CodeWarmup.EngineAssemblies);
        int engineOnly = CodeWarmup.Prepare(typeof(Engine).Assembly);
        Assert.True(CodeWarmup.Prepare(CodeWarmup.EngineAssemblies) > engineOnly + 100, "the physics library's methods readied too");
        await CodeWarmup.Begin(typeof(WarmupBox<>).Assembly).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Empty(log.Errors);
    }
}
