// Renders a sound recipe (see sound-recipes.js) into samples: one channel of floats at a sample rate.
// Everything is computed here, deterministically, so a clip sounds the same every time it is made.

const defaultAttack = 0.005;
/**
 * Every layer fades out over its last 4 ms, so a cut in mid-wave makes no click.
 */
const edgeSeconds = 0.004;
/**
 * The filter's coefficients are worked out once per 32 samples, sparing a sine, a cosine and a
 * sweep on the rest.
 */
const filterStride = 32;

/**
 * Gives a generator of repeatable numbers from 0 up to but not including 1; each one keeps its own
 * state in the closure.
 */
function random(seed) {
  let a = (seed * 2654435761) >>> 0 || 1;
  return () => {
    a = (a + 0x6D2B79F5) >>> 0;
    let t = a;
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
}

/**
 * A plain number stays as it is; a pair is interpolated. At progress 0.5, [800, 200] gives 400,
 * while [0, 200] has no ratio to follow and gives 100 on a straight line.
 */
function sweep(value, progress) {
  if (!Array.isArray(value)) {
    return value;
  }
  const [from, to] = value;
  // Pitches and filter frequencies sweep evenly in octaves.
  return from > 0 && to > 0 ? from * Math.pow(to / from, progress) : from + (to - from) * progress;
}

// A two-pole filter (the usual audio cookbook's), its frequency changed as the layer goes on.
class Biquad {
  constructor(type, q, sampleRate) {
    this.type = type;
    this.q = q ?? 0.707;
    this.sampleRate = sampleRate;
    this.x1 = this.x2 = this.y1 = this.y2 = 0;
  }

  /**
   * Must run before the first run(), which reads the coefficients set here. The history in x1 to
   * y2 is kept, so a retuned filter carries on from where it was.
   */
  tune(frequency) {
    // The cap stays below half the sample rate: at 48000, nothing above 21600 is used.
    const w = 2 * Math.PI * Math.min(frequency, this.sampleRate * 0.45) / this.sampleRate;
    const alpha = Math.sin(w) / (2 * this.q);
    const cos = Math.cos(w);
    let b0;
    let b1;
    let b2;
    if (this.type === 'highpass') {
      b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
    } else if (this.type === 'bandpass') {
      b0 = alpha; b1 = 0; b2 = -alpha;
    } else {
      b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
    }
    const a0 = 1 + alpha;
    this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0;
    this.a1 = (-2 * cos) / a0; this.a2 = (1 - alpha) / a0;
  }

  run(x) {
    const y = this.b0 * x + this.b1 * this.x1 + this.b2 * this.x2 - this.a1 * this.y1 - this.a2 * this.y2;
    this.x2 = this.x1; this.x1 = x;
    this.y2 = this.y1; this.y1 = y;
    return y;
  }
}

function wave(source, phase) {
  switch (source) {
    case 'square': return phase < 0.5 ? 1 : -1;
    case 'saw': return 2 * phase - 1;
    case 'triangle': return phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;
    default: return Math.sin(2 * Math.PI * phase);
  }
}

function renderLayer(out, layer, start, length, sampleRate, seed) {
  const first = Math.max(0, Math.round(start * sampleRate));
  // A layer running past the end is shortened, and its sweep and closing fade fit the shortened
  // count.
  const count = Math.min(out.length - first, Math.round(length * sampleRate));
  if (count <= 0) {
    return;
  }
  const next = random(seed);
  const attack = layer.attack ?? defaultAttack;
  const gain = layer.gain ?? 0.5;
  const filter = layer.filter ? new Biquad(layer.filter.type, layer.filter.q, sampleRate) : null;
  let phase = 0;
  let brown = 0;
  for (let i = 0; i < count; i++) {
    const t = i / sampleRate;
    const progress = i / count;
    let sample;
    if (layer.source === 'noise' || layer.source === 'brown') {
      const white = next() * 2 - 1;
      if (layer.source === 'brown') {
        // A leaky sum of the noise: dividing by 1.02 keeps it within -1 and 1.
        brown = (brown + 0.02 * white) / 1.02;
        sample = brown * 3.5;
      } else {
        sample = white;
      }
    } else {
      let pitch = layer.wail
        ? layer.wail.low + (layer.wail.high - layer.wail.low) * (0.5 + 0.5 * Math.sin(2 * Math.PI * layer.wail.rate * t))
        : sweep(layer.pitch ?? 440, progress);
      // Phase is accumulated, not computed from t, so a changing pitch bends the wave without a
      // jump.
      phase = (phase + pitch / sampleRate) % 1;
      sample = wave(layer.source, phase);
    }
    if (filter) {
      if (i % filterStride === 0) {
        filter.tune(sweep(layer.filter.freq, progress));
      }
      sample = filter.run(sample);
    }
    let envelope = t < attack ? t / attack : 1;
    if (layer.decay) {
      // After the attack, the level falls to about 37% with every decay seconds.
      envelope *= Math.exp(-Math.max(0, t - attack) / layer.decay);
    }
    const tail = (count - i) / sampleRate;
    if (tail < edgeSeconds) {
      envelope *= tail / edgeSeconds;
    }
    if (layer.tremolo) {
      envelope *= 1 - layer.tremolo.depth * (0.5 + 0.5 * Math.sin(2 * Math.PI * layer.tremolo.rate * t));
    }
    // Added, not assigned, since layers and repeats overlap in the same buffer.
    out[first + i] += sample * envelope * gain;
  }
}

// The samples of a recipe over the given seconds.
export function render(recipe, seconds, sampleRate) {
  const out = new Float32Array(Math.max(1, Math.round(seconds * sampleRate)));
  recipe.layers.forEach((layer, index) => {
    // The index gives layers that share a seed different noise.
    const seed = (layer.seed ?? 0) * 101 + index + 1;
    const at = layer.at ?? 0;
    if (!layer.repeat) {
      renderLayer(out, layer, at, layer.length ?? seconds - at, sampleRate, seed);
      return;
    }
    const jitter = random(seed + 17);
    const every = layer.repeat.every;
    const length = layer.length ?? every;
    const most = layer.repeat.count ?? Infinity;
    for (let time = at, n = 0; time < seconds && n < most; n++) {
      renderLayer(out, layer, time, length, sampleRate, seed + n);
      // Jitter shifts the gap from the previous start, so shifts accumulate: every 1 with jitter
      // 0.2 gives gaps of 0.8 to 1.2.
      time += every + (jitter() * 2 - 1) * (layer.repeat.jitter ?? 0);
    }
  });
  let peak = 0;
  for (const sample of out) {
    peak = Math.max(peak, Math.abs(sample));
  }
  // Only loud mixes are scaled: a peak of 1.9 halves every sample, while quieter ones keep their
  // level.
  if (peak > 0.95) {
    const scale = 0.95 / peak;
    for (let i = 0; i < out.length; i++) {
      out[i] *= scale;
    }
  }
  return out;
}
