using System.Collections.Generic;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

namespace RuduVud.Scripts.Views
{
    /// <summary>A particle effect made of several systems, played once and optionally removed when finished.</summary>
    public sealed class FxView : Component
    {
        List<ParticleSystem> _particles = new();
        readonly Dictionary<ParticleSystem, Material> _materialMap = new();
        bool _requestStop;

        public bool playing { get; set; }
        public IReadOnlyList<ParticleSystem> particles => _particles;

        public void Initialize()
        {
            playing = false;
            _requestStop = false;
            _materialMap.Clear();
        }

        public void Play(bool autoDestroy) => StartSequence(CoPlay(autoDestroy));

        public void Stop() => _requestStop = true;

        public void SetActiveAll(bool enable)
        {
            for (int i = 0; i < _particles.Count; i++) _particles[i]?.GameObject.SetActive(enable);
        }

        public void StartEmit()
        {
            for (int i = 0; i < _particles.Count; i++) _particles[i]?.Play(true);
        }

        public void StopEmit()
        {
            for (int i = 0; i < _particles.Count; i++) _particles[i]?.Stop(true);
        }

        public void SetColor(Color color)
        {
            for (int i = 0; i < _particles.Count; i++)
                if (_particles[i] != null) _particles[i].StartColor = color;
        }

        public void OverrideMaterialColor(Color color)
        {
            for (int i = 0; i < _particles.Count; i++)
            {
                var m = GetMaterial(_particles[i]);
                if (m != null) m.Color = color;
            }
        }

        public void OverrideMaterialQueue(int value)
        {
            for (int i = 0; i < _particles.Count; i++)
            {
                var m = GetMaterial(_particles[i]);
                if (m != null) m.RenderQueue = value;
            }
        }

        public Material? GetMaterial(ParticleSystem particle)
        {
            if (_materialMap.TryGetValue(particle, out var m)) return m;
            var r = particle.GameObject.GetComponent<ParticleSystemRenderer>();
            if (r == null) return null;
            m = r.Material;
            _materialMap[particle] = m;
            return m;
        }

        IEnumerator<object?> CoPlay(bool autoDestroy)
        {
            playing = true;
            _requestStop = false;
            SetActiveAll(true);
            StartEmit();
            for (int i = 0; i < _particles.Count; i++)
            {
                var p = _particles[i];
                while (p != null && !p.IsDestroyed && p.IsAlive(true))
                {
                    if (_requestStop) yield break;
                    yield return null;
                }
            }
            SetActiveAll(false);
            playing = false;
            _requestStop = false;
            if (autoDestroy) GameObject.Destroy(GameObject);
        }

        protected override void OnDestroy() => _materialMap.Clear();
    }
}
