using System.Runtime.CompilerServices;

/// <summary>The root component: it outlives every scene and carries the build's store channel.</summary>
public class DonotDisetroy : Component
{
    // Set in the scene.
    public SceneObject consoleToScreen = null!;
    public StoreNames storeName;

    /// <summary>The channels with in-app purchase.</summary>
    public static List<StoreNames> IAPStores = [StoreNames.GooglePlay];

    public enum StoreNames
    {
        Debug = 0,
        抖音 = 1,
        好游快爆 = 2,
        TapTap = 3,
        AppStore = 4,
        GooglePlay = 5,
        _233乐园 = 6,
        YouPaiYunDebug = 7,
        应用宝 = 8,
        bilibili = 9,
    }

    public bool isIAPStore => IAPStores.Contains(storeName);

    /// <summary>A task, not yet started, that runs the action after <paramref name="delayTime"/> seconds. Start it or yield it.</summary>
    [OverloadResolutionPriority(1)]
    public AwaitableTask DelayAction(Action action, in float delayTime)
    {
        // Static, so that the task does not keep this component alive.
        static IEnumerator<IWait> Steps(Action action, float delayTime)
        {
            yield return new Delay(delayTime);
            action();
        }

        return new AwaitableTask(Steps(action, delayTime));
    }

    /// <summary>What modules call that were compiled before the task could be yielded.</summary>
    public IEnumerator<IWait> DelayAction(Action action, float delayTime) => DelayAction(action, in delayTime);

    public void StarDelayAction(Action action, float delayTime) => StartTask(DelayAction(action, delayTime));

    protected override void Started() => Owner.KeepAcrossScenes();
}
