/*
 * Checks atlas packing by rectangles and pixels, and particle emission by counting live particles
 * after a known number of steps. The particle tests rely on 60 steps making one second.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Graphics
{
    public class AtlasAndParticleTests : EngineTest
    {
        [Fact]
        public void Packed_atlases_keep_every_picture_apart_and_intact()
        {
            var items = Enumerable.Range(0, 9).Select(i =>
            {
                // Widths grow from 10 to 66 while heights shrink from 30 to 14, so the packer
                // meets mixed shapes. The red value, 0 to 200, differs for each picture and
                // reveals a mix-up.
                var b = new Bitmap(10 + i * 7, 30 - i * 2);
                b.Fill(Color.FromBytes((byte)(i * 25), 100, 200));
                return ($"p{i}", b);
            }).ToList();
            var atlas = SpriteAtlas.Pack("test", items, padding: 2);
            Assert.Equal(9, atlas.spriteCount);
            var rects = atlas.GetSprites().Select(s => s.rect).ToList();
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(rects[i].Overlaps(rects[j]), $"{i} overlaps {j}");
            var sheet = atlas.texture.Source;
            foreach (var (name, b) in items)
            {
                var r = atlas.GetSprite(name).rect;
                Assert.Equal((b.Width, b.Height), ((int)r.width, (int)r.height));
                // The last pixel of the picture must be the last one inside its rectangle, which
                // catches a shift by one or a cropped edge.
                Assert.Equal(b.GetPixel(b.Width - 1, b.Height - 1), sheet.GetPixel((int)r.xMax - 1, (int)r.yMax - 1));
                Assert.Equal(0, sheet.GetPixel((int)r.x - 1, (int)r.y).a, 3); // padding stays transparent
            }
            Assert.Null(atlas.GetSprite("missing"));
        }

        [Fact]
        public void Bursts_emit_on_time_particles_die_after_their_lifetime_and_one_shots_remove_themselves()
        {
            var go = new GameObject("Effect");
            var ps = go.AddComponent<ParticleSystem>();
            ps.loop = false;
            ps.duration = 0.5f;
            ps.emissionRate = 0;
            ps.bursts.Add(new ParticleSystem.Burst(0, 12));
            ps.bursts.Add(new ParticleSystem.Burst(0.25f, 5));
            ps.startLifetime = new Vector2(0.4f, 0.4f);
            ps.destroyOnFinish = true;
            Engine.Step();
            Assert.Equal(12, ps.particleCount);
            // Step 16 is at about 0.27 s, past the second burst at 0.25 s, with the first 12
            // particles still alive.
            Engine.RunSteps(15);
            Assert.Equal(17, ps.particleCount);
            Engine.RunSteps(15);                  // the first burst is older than 0.4 s
            Assert.Equal(5, ps.particleCount);
            // Step 51 is at about 0.85 s: the second burst died near 0.65 s and the 0.5 s duration
            // is over, so the object can go.
            Engine.RunSteps(20);
            Assert.True(go.IsDestroyed);
        }

        [Fact]
        public void A_rate_emits_that_many_per_second_up_to_the_cap()
        {
            var ps = new GameObject("Rain").AddComponent<ParticleSystem>();
            ps.emissionRate = 30;
            // Lifetimes of 10 s outlast the two-second test, so the count shows emission alone.
            ps.startLifetime = new Vector2(10, 10);
            Engine.RunSteps(60);
            Assert.InRange(ps.particleCount, 29, 31);
            ps.maxParticles = 40;
            // Without the cap the second 60 steps would bring the count to about 60.
            Engine.RunSteps(60);
            Assert.Equal(40, ps.particleCount);
        }
    }
}
