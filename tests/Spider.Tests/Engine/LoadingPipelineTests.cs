using Spider.Platform;
using Spider.Scenes;

namespace Spider.Tests.Engine;

/// <summary>Pictures decoded ahead on a worker wait for the GPU in small numbers, and the host can stop the work.</summary>
public class LoadingPipelineTests
{
    /// <summary>Counts the decoded pictures alive at once (decoded, not yet handed to the GPU).</summary>
    private sealed class CountingDecoder : IAssetDecoder
    {
        /// <summary>
        /// Rises on the worker and falls on the uploading thread, hence the Interlocked calls.
        /// </summary>
        private int _alive;
        public int mostAlive, uploads, soundsPrepared;
        public readonly HashSet<int> decodeThreads = new();

        public DecodedImage DecodeImage(string file)
        {
            // The set doubles as the lock for mostAlive. A picture counts from the start of its
            // decoding, so the highest count includes one still being decoded.
            lock (decodeThreads) decodeThreads.Add(Environment.CurrentManagedThreadId);
            var alive = Interlocked.Increment(ref _alive);
            lock (decodeThreads) mostAlive = Math.Max(mostAlive, alive);
            Thread.Sleep(1);
            return new DecodedImage(8, 8, new object());
        }

        public object? Upload(DecodedImage image)
        {
            Interlocked.Decrement(ref _alive);
            // A plain increment, which holds only while uploads come from a single thread.
            uploads++;
            return "gpu";
        }

        public (float length, object? native) LoadSound(string file) => (1, null);
        public void PrepareSound(string file) => Interlocked.Increment(ref soundsPrepared);
    }

    private static List<string> Images(int n) => GameScene.Images.Take(n).ToList();

    [Fact]
    public void A_worker_decodes_ahead_but_never_holds_more_than_a_few_pictures_waiting()
    {
        var decoder = new CountingDecoder();
        var store = new ResourceStore(HeadlessHost.FindAssets(), decoder);
        var images = Images(30);
        var worker = Task.Run(() => images.ForEach(store.Predecode));
        var frames = 0;
        // While the worker runs, the second half is not evaluated. Once it is done, that half
        // uploads the rest without a limit until nothing is left.
        while (!worker.IsCompleted || store.UploadDecoded(() => true) > 0)
        {
            // A frame hands over at most two pictures.
            var n = 0;
            // The callback is the budget: it answers true for n = 0 and 1, then false.
            store.UploadDecoded(() => n++ < 2);
            Thread.Sleep(2);
            Assert.True(++frames < 5000, "the worker never finished");
        }
        Assert.InRange(decoder.mostAlive, 1, ResourceStore.MaxWaiting);
        Assert.Equal(30, decoder.uploads);
        Assert.All(images, p => Assert.Equal("gpu", store.LoadTexture(p)!.native));
        // Still 30 after the LoadTexture calls, so these returned the uploaded textures and did
        // not repeat the work.
        Assert.Equal(30, decoder.uploads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, decoder.decodeThreads);
    }

    /// <summary>Decodes at once, except where a test holds the first decode of a picture or the uploads back.</summary>
    private sealed class GatedDecoder : IAssetDecoder
    {
        public readonly ManualResetEventSlim firstDecodeStarted = new(), letFirstDecodeEnd = new(), uploadStarted = new(), letUploadEnd = new(true);
        public int discarded;
        private int _decodes;
        public int Decodes => Volatile.Read(ref _decodes);

        public DecodedImage DecodeImage(string file)
        {
            if (Interlocked.Increment(ref _decodes) == 1)
            {
                firstDecodeStarted.Set();
                letFirstDecodeEnd.Wait(5000);
            }
            return new DecodedImage(8, 8, new object());
        }

        public object? Upload(DecodedImage image)
        {
            uploadStarted.Set();
            letUploadEnd.Wait(5000);
            return "gpu";
        }

        public void Discard(DecodedImage image) => Interlocked.Increment(ref discarded);
        public (float length, object? native) LoadSound(string file) => (1, null);
    }

    [Fact]
    public async Task A_picture_two_workers_ask_for_is_decoded_once_and_waits_for_the_gpu_once()
    {
        var decoder = new GatedDecoder();
        var store = new ResourceStore(HeadlessHost.FindAssets(), decoder);
        var picture = Images(1)[0];
        var first = Task.Run(() => store.Predecode(picture));
        Assert.True(decoder.firstDecodeStarted.Wait(5000));
        // The second returns only once the picture is decoded: the scene's loader counts it as ready then.
        var second = Task.Run(() => store.Predecode(picture));
        Assert.NotSame(second, await Task.WhenAny(second, Task.Delay(200)));
        decoder.letFirstDecodeEnd.Set();
        await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(1, decoder.Decodes);
        Assert.Equal(1, store.UploadDecoded(() => true));
        Assert.False(store.HasUploadsWaiting);
        // Done once, it is not decoded again.
        store.Predecode(picture);
        Assert.Equal(1, decoder.Decodes);
    }

    [Fact]
    public async Task A_picture_decoded_twice_while_the_first_copy_goes_to_the_gpu_holds_no_place_for_ever()
    {
        // A worker decodes a picture the table asks for at once (the main thread then decodes its own copy). The
        // worker's copy came back while the other was on its way to the GPU: it was kept among the waiting and never
        // handed over, and once every place was held so, the loading bar stopped for good.
        var decoder = new GatedDecoder();
        var store = new ResourceStore(HeadlessHost.FindAssets(), decoder);
        var picture = Images(1)[0];
        var slow = Task.Run(() => store.Predecode(picture));
        Assert.True(decoder.firstDecodeStarted.Wait(5000));
        decoder.letUploadEnd.Reset();
        var upload = Task.Run(() => store.LoadTexture(picture));
        Assert.True(decoder.uploadStarted.Wait(5000));
        decoder.letFirstDecodeEnd.Set();
        await slow.WaitAsync(TimeSpan.FromSeconds(5));
        decoder.letUploadEnd.Set();
        Assert.Equal("gpu", (await upload.WaitAsync(TimeSpan.FromSeconds(5)))!.native);

        Assert.Equal(1, decoder.discarded);
        Assert.False(store.HasUploadsWaiting);
        // Every place is free again: as many pictures as there are places decode without an upload.
        var more = Task.Run(() => Images(1 + ResourceStore.MaxWaiting).Skip(1).ToList().ForEach(store.Predecode));
        Assert.True(await Task.WhenAny(more, Task.Delay(5000)) == more, "a worker waits for a place the lost copy holds");
    }

    [Fact]
    public async Task Stopping_releases_a_worker_that_waits_for_room()
    {
        var decoder = new CountingDecoder();
        var store = new ResourceStore(HeadlessHost.FindAssets(), decoder);
        var worker = Task.Run(() => Images(20).ForEach(store.Predecode));
        // Nobody uploads: the worker fills the room and waits.
        Assert.NotSame(worker, await Task.WhenAny(worker, Task.Delay(200)));
        Assert.Equal(ResourceStore.MaxWaiting, decoder.mostAlive);
        store.StopPreparing();
        Assert.True(await Task.WhenAny(worker, Task.Delay(2000)) == worker, "the worker still waits after the host stopped the work");
        Assert.Equal(ResourceStore.MaxWaiting, decoder.mostAlive);
        store.PrepareSound("sounds/click");
        Assert.Equal(0, decoder.soundsPrepared);
    }

    [Fact]
    public void A_threaded_scene_load_prepares_its_sounds_on_the_worker_and_finishes()
    {
        var decoder = new CountingDecoder();
        Log.SetSinks(_ => { });
        var e = new Platform.Engine(new EngineOptions
        {
            decoder = decoder,
            threadedLoading = true,
            assetsRoot = HeadlessHost.FindAssets(),
            store = Store.InMemory(),
        });
        e.RegisterScene(new SceneDefinition("next", () => { }, Images(12), GameScene.Sounds));
        var op = SceneManager.LoadSceneAsync("next");
        for (var i = 0; i < 600 && !op.isDone; i++)
        {
            e.Frame(1f / 60);
            Thread.Sleep(1);
        }
        Assert.True(op.isDone);
        Assert.Equal(GameScene.Sounds.Count, decoder.soundsPrepared);
        Assert.Equal(12, decoder.uploads);
        e.Store.Dispose();
    }
}
