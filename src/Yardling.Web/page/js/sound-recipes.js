// How a clip gets its sound. The game names its clips by path in src/Yardling.Game/resources/manifest.json
// ("clips": path -> length in seconds); the page reads that manifest and makes every clip's audio
// itself, by synthesis, from a recipe. Nothing is recorded or downloaded.
//
// Finding the recipe of a clip, first match wins:
//   1. `named[path]`: a recipe for that one clip ("sounds/minigames/dial-tick-1").
//   2. `families[folder]`: the recipe of the longest folder the path starts with ("sounds/steps/asphalt-",
//      then "sounds/steps/"). A family is a function (variant, seconds) -> recipe, where variant is
//      the number at the end of the name (0 without one), so "asphalt-1" and "asphalt-2" differ a little.
//   3. `fallback`: a soft click, so that a clip nobody wrote a recipe for is still heard.
// Adding a clip to the manifest under a known family gives it a sound at once; a clip that needs
// its own character gets a line in `named`.
//
// A recipe is a plain object { layers: [layer, ...], seconds } (seconds: how long to make it, default
// the clip's length; a looping clip loops what is made). Every layer is summed into the clip:
//   source   'noise' (white), 'brown' (deep rumble), 'sine', 'triangle', 'square' or 'saw'
//   pitch    Hz of a tone, or [from, to] swept across the layer (ignored for noise)
//   wail     { rate, low, high }: the pitch swings between low and high Hz rate times a second (a siren)
//   filter   { type: 'lowpass' | 'highpass' | 'bandpass', freq: Hz or [from, to], q }
//   at       seconds from the clip's start when the layer begins (default 0)
//   length   seconds the layer lasts (default: to the clip's end)
//   attack   seconds to rise to full loudness (default 0.005)
//   decay    seconds for the loudness to fall to a third (exponential); none: it holds to the end
//   gain     loudness 0..1 (default 0.5)
//   tremolo  { rate, depth }: the loudness wavers rate times a second by depth (0..1)
//   repeat   { every, jitter, count }: the layer sounds again every `every` seconds (± jitter), count times
//            at most (default: until the clip ends); chirps, ticks, crickets
//   seed     a number that picks the layer's randomness (noise and jitter), so every variant sounds the same each time

const click = { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 2500, q: 1.5 }, decay: 0.015, gain: 0.5, length: 0.05 }] };

// A step: a thud of the foot and the surface's own noise.
function step(surface) {
  return (variant) => {
    const shift = 1 + 0.07 * ((variant % 3) - 1);
    if (surface === 'grass') {
      return { layers: [
        { source: 'noise', filter: { type: 'highpass', freq: 2200 * shift, q: 0.7 }, attack: 0.03, decay: 0.09, gain: 0.28, seed: variant },
        { source: 'noise', filter: { type: 'bandpass', freq: 900 * shift, q: 0.8 }, attack: 0.02, decay: 0.07, gain: 0.18, seed: variant + 7, at: 0.04 },
      ] };
    }
    return { layers: [
      { source: 'noise', filter: { type: 'bandpass', freq: 1400 * shift, q: 3 }, decay: 0.025, gain: 0.55, seed: variant },
      { source: 'sine', pitch: [120 * shift, 70], decay: 0.04, gain: 0.35 },
      { source: 'noise', filter: { type: 'highpass', freq: 5000, q: 0.7 }, at: 0.05, decay: 0.02, gain: 0.15, seed: variant + 3 },
    ] };
  };
}

// A voice: a murmur of syllables around a speaking pitch, the variant choosing who speaks.
function voice(variant) {
  const pitch = [150, 210, 120, 240, 180][variant % 5];
  return { layers: [
    { source: 'saw', pitch: [pitch, pitch * 0.85], filter: { type: 'bandpass', freq: pitch * 4, q: 2 }, attack: 0.03, decay: 0.1, gain: 0.35, repeat: { every: 0.18, jitter: 0.05 }, seed: variant },
  ] };
}

// A short interface sound: a soft rising or falling blip.
function interfaceBlip(variant) {
  const base = 660 + 110 * (variant % 4);
  return { layers: [{ source: 'sine', pitch: [base, base * 1.25], attack: 0.004, decay: 0.06, gain: 0.35 }] };
}

// Something far away outdoors: a dog's bark, a bird, a door, chosen by the variant.
function outdoors(variant) {
  switch (variant % 4) {
    case 1: // a dog in the next yard
      return { layers: [{ source: 'saw', pitch: [520, 300], filter: { type: 'lowpass', freq: 1400, q: 1 }, attack: 0.01, decay: 0.08, gain: 0.35, repeat: { every: 0.28, jitter: 0.04, count: 3 }, seed: variant }] };
    case 2: // a bird
      return { layers: [{ source: 'sine', pitch: [3200, 4200], attack: 0.005, decay: 0.04, gain: 0.2, repeat: { every: 0.12, jitter: 0.03, count: 4 }, seed: variant }] };
    case 3: // a door banging far off
      return { layers: [{ source: 'brown', filter: { type: 'lowpass', freq: 500, q: 1 }, decay: 0.12, gain: 0.6 }] };
    default: // a gust of wind
      return { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: [500, 900], q: 0.6 }, attack: 0.4, decay: 0.8, gain: 0.25, seed: variant }] };
  }
}

// An engine: a rough hum at a pitch that follows how hard it works.
function engine(from, to, gain = 0.4) {
  return { layers: [
    { source: 'square', pitch: [from, to], filter: { type: 'lowpass', freq: 320, q: 2 }, attack: 0.05, gain, tremolo: { rate: from / 2, depth: 0.3 } },
    { source: 'brown', filter: { type: 'lowpass', freq: 200, q: 0.7 }, gain: gain * 0.7, seed: 11 },
  ] };
}

// A small fanfare, rising for a win, falling for a loss.
function tune(notes, wave = 'triangle') {
  return { layers: notes.map((pitch, index) => ({ source: wave, pitch, at: index * 0.14, length: 0.5, attack: 0.01, decay: 0.22, gain: 0.35 })) };
}

export const families = {
  'sounds/steps/asphalt-': step('asphalt'),
  'sounds/steps/grass-': step('grass'),
  'sounds/steps/': step('asphalt'),
  'sounds/voices/': voice,
  'sounds/ui/': interfaceBlip,
  'sounds/random/': outdoors,
  'sounds/cars/': () => engine(45, 55),
  'sounds/actions/': () => ({ layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 700, q: 1.2 }, attack: 0.01, decay: 0.15, gain: 0.5 }] }),
  'sounds/minigames/': () => click,
  'sounds/ambient/': () => ({ seconds: 8, layers: [{ source: 'brown', filter: { type: 'lowpass', freq: 300, q: 0.7 }, gain: 0.2, seed: 5 }] }),
};

export const named = {
  // The yard by day: the town's far hum, sparrows now and then. By night: crickets and a low wind.
  'sounds/ambient/yard-day': { seconds: 12, layers: [
    { source: 'brown', filter: { type: 'lowpass', freq: 260, q: 0.7 }, gain: 0.18, seed: 1 },
    { source: 'sine', pitch: [3600, 4300], attack: 0.004, decay: 0.035, gain: 0.12, length: 0.08, repeat: { every: 0.9, jitter: 0.6 }, seed: 2 },
  ] },
  'sounds/ambient/yard-night': { seconds: 12, layers: [
    { source: 'noise', filter: { type: 'bandpass', freq: [300, 420], q: 0.6 }, gain: 0.1, tremolo: { rate: 0.2, depth: 0.6 }, seed: 3 },
    { source: 'sine', pitch: 4700, attack: 0.01, length: 0.12, gain: 0.1, tremolo: { rate: 45, depth: 1 }, repeat: { every: 0.7, jitter: 0.25 }, seed: 4 },
  ] },
  'sounds/cars/engine-idle': engine(30, 32, 0.3),
  'sounds/cars/engine-run': engine(60, 64, 0.45),
  'sounds/cars/engine-start': { layers: [
    { source: 'square', pitch: [18, 60], filter: { type: 'lowpass', freq: 400, q: 2 }, attack: 0.05, gain: 0.45, tremolo: { rate: 14, depth: 0.6 } },
    { source: 'brown', filter: { type: 'lowpass', freq: 250, q: 0.7 }, gain: 0.3, seed: 12 },
  ] },
  'sounds/cars/engine-stop': { layers: [
    { source: 'square', pitch: [50, 15], filter: { type: 'lowpass', freq: 350, q: 2 }, gain: 0.4, decay: 0.5, tremolo: { rate: 10, depth: 0.5 } },
  ] },
  // The ambulance: its two-tone siren over the engine.
  'sounds/actions/ambulance': { layers: [
    { source: 'triangle', wail: { rate: 1.2, low: 650, high: 950 }, gain: 0.35, attack: 0.1 },
    { source: 'square', pitch: 55, filter: { type: 'lowpass', freq: 300, q: 1 }, gain: 0.2 },
  ] },
  'sounds/minigames/ball-throw': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: [400, 1600], q: 1.5 }, attack: 0.08, decay: 0.15, gain: 0.35 }] },
  'sounds/minigames/ball-floor': { layers: [{ source: 'sine', pitch: [140, 90], decay: 0.06, gain: 0.6 }, { source: 'noise', filter: { type: 'lowpass', freq: 900, q: 1 }, decay: 0.02, gain: 0.3 }] },
  'sounds/minigames/ball-shield': { layers: [{ source: 'sine', pitch: [320, 250], decay: 0.08, gain: 0.45 }, { source: 'noise', filter: { type: 'bandpass', freq: 1800, q: 2 }, decay: 0.03, gain: 0.35 }] },
  'sounds/minigames/bread-take': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 2500, q: 1 }, attack: 0.02, decay: 0.05, gain: 0.3 }] },
  'sounds/minigames/bread-place': { layers: [{ source: 'noise', filter: { type: 'lowpass', freq: 1200, q: 1 }, decay: 0.04, gain: 0.4 }, { source: 'sine', pitch: 200, decay: 0.03, gain: 0.2 }] },
  'sounds/minigames/bread-tray-in': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: [600, 1500], q: 2 }, attack: 0.1, decay: 0.4, gain: 0.35 }, { source: 'square', pitch: 880, at: 0.6, decay: 0.05, gain: 0.1 }] },
  'sounds/minigames/bread-tray-out': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: [1500, 600], q: 2 }, attack: 0.1, decay: 0.4, gain: 0.35 }] },
  // The telephone's dial: a wind-up, crisp ticks as it runs back.
  'sounds/minigames/dial-start': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 3000, q: 4 }, decay: 0.03, gain: 0.4, repeat: { every: 0.05, jitter: 0.005 } }] },
  'sounds/minigames/dial-tick-1': { layers: [{ source: 'square', pitch: 2600, decay: 0.008, gain: 0.45 }, { source: 'noise', filter: { type: 'highpass', freq: 4000, q: 1 }, decay: 0.006, gain: 0.4 }] },
  'sounds/minigames/dial-tick-2': { layers: [{ source: 'square', pitch: 2200, decay: 0.008, gain: 0.45 }, { source: 'noise', filter: { type: 'highpass', freq: 3500, q: 1 }, decay: 0.006, gain: 0.4 }] },
  'sounds/minigames/dial-back-start': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 1800, q: 3 }, decay: 0.05, gain: 0.4 }] },
  'sounds/minigames/dial-back-tick': { layers: [{ source: 'square', pitch: 1800, decay: 0.01, gain: 0.4 }, { source: 'noise', filter: { type: 'highpass', freq: 3000, q: 1 }, decay: 0.008, gain: 0.3 }] },
  'sounds/minigames/phone-hang-up': { layers: [{ source: 'brown', filter: { type: 'lowpass', freq: 600, q: 1 }, decay: 0.05, gain: 0.6 }, { source: 'sine', pitch: 1100, at: 0.05, decay: 0.25, gain: 0.15 }] },
  'sounds/minigames/hop': { layers: [{ source: 'sine', pitch: [180, 110], decay: 0.05, gain: 0.5 }, { source: 'noise', filter: { type: 'bandpass', freq: 1000, q: 1 }, decay: 0.03, gain: 0.3 }] },
  'sounds/minigames/hop-fail': tune([392, 330, 262], 'square'),
  'sounds/minigames/hop-win': tune([523, 659, 784, 1047]),
  'sounds/minigames/knife-throw': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: [1200, 3000], q: 3 }, attack: 0.12, decay: 0.08, gain: 0.3 }, { source: 'noise', filter: { type: 'lowpass', freq: 700, q: 1 }, at: 0.3, decay: 0.04, gain: 0.6 }] },
  'sounds/minigames/knife-throw-enemy': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: [900, 2400], q: 3 }, attack: 0.12, decay: 0.08, gain: 0.3 }, { source: 'noise', filter: { type: 'lowpass', freq: 500, q: 1 }, at: 0.3, decay: 0.04, gain: 0.6 }] },
  'sounds/minigames/lost': tune([440, 370, 311, 262], 'square'),
  'sounds/minigames/win': tune([523, 659, 784, 1047]),
  'sounds/minigames/rope-jump': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: [500, 2500], q: 2 }, attack: 0.06, decay: 0.08, gain: 0.35 }] },
  'sounds/minigames/rope-fail': tune([392, 311, 247], 'square'),
  'sounds/minigames/rope-win': tune([587, 740, 880, 1175]),
  // The television: the tube warming up with its hum, the knob's clicks.
  'sounds/minigames/tv-activation': { layers: [
    { source: 'noise', filter: { type: 'highpass', freq: 3000, q: 0.7 }, attack: 0.3, decay: 0.6, gain: 0.2 },
    { source: 'sine', pitch: [50, 100], gain: 0.2, attack: 0.2, decay: 1 },
    { source: 'sine', pitch: 15600, at: 0.2, gain: 0.05, attack: 0.3 },
  ] },
  'sounds/minigames/tv-click-forward': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 2200, q: 2 }, decay: 0.012, gain: 0.6 }, { source: 'sine', pitch: 600, decay: 0.01, gain: 0.2 }] },
  'sounds/minigames/tv-click-backward': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 1700, q: 2 }, decay: 0.012, gain: 0.6 }, { source: 'sine', pitch: 500, decay: 0.01, gain: 0.2 }] },
  // A tool flying to the panel: a swish that rises.
  'sounds/ui/tool-fly': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: [600, 3000], q: 2 }, attack: 0.1, decay: 0.2, gain: 0.3 }, { source: 'sine', pitch: [500, 1200], attack: 0.05, decay: 0.2, gain: 0.15 }] },
  // The popups: a blip up as one opens, down as it closes, a low buzz for an error, a tick for an answer.
  'sounds/ui/popup-close-2': { layers: [{ source: 'sine', pitch: [990, 740], attack: 0.004, decay: 0.06, gain: 0.3 }] },
  'sounds/ui/dialog-tap-3': { layers: [{ source: 'sine', pitch: 1400, attack: 0.002, decay: 0.015, gain: 0.3 }, { source: 'noise', filter: { type: 'highpass', freq: 4000, q: 0.7 }, decay: 0.01, gain: 0.15 }] },
  'sounds/ui/error-open-4': { layers: [{ source: 'square', pitch: 180, filter: { type: 'lowpass', freq: 900, q: 1 }, attack: 0.005, decay: 0.12, gain: 0.3 }, { source: 'square', pitch: 150, at: 0.12, filter: { type: 'lowpass', freq: 900, q: 1 }, decay: 0.12, gain: 0.3 }] },
  // Doors: a latch and the swing, a rattle of a locked handle, a long creak of an old hinge.
  'sounds/actions/door-open-1': { layers: [
    { source: 'noise', filter: { type: 'bandpass', freq: 2200, q: 3 }, decay: 0.02, gain: 0.5 },
    { source: 'noise', filter: { type: 'bandpass', freq: [500, 300], q: 1 }, at: 0.1, attack: 0.15, decay: 0.3, gain: 0.3, seed: 21 },
    { source: 'brown', filter: { type: 'lowpass', freq: 300, q: 1 }, at: 0.75, decay: 0.06, gain: 0.6, seed: 22 },
  ] },
  'sounds/actions/door-locked-2': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 1800, q: 4 }, decay: 0.025, gain: 0.5, repeat: { every: 0.11, jitter: 0.02, count: 5 }, seed: 23 }] },
  'sounds/actions/door-creak-3': { layers: [{ source: 'saw', pitch: [340, 520], filter: { type: 'bandpass', freq: 900, q: 6 }, attack: 0.1, gain: 0.25, tremolo: { rate: 30, depth: 0.7 } }] },
  // Badge readers beep; a receiver is lifted with a click and the line's hum, or clatters down.
  'sounds/actions/badge-beep-4': { layers: [{ source: 'square', pitch: 1800, filter: { type: 'lowpass', freq: 4000, q: 1 }, attack: 0.005, length: 0.25, gain: 0.25 }] },
  'sounds/actions/receiver-lift-5': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 1500, q: 2 }, decay: 0.02, gain: 0.4 }, { source: 'sine', pitch: 425, at: 0.08, attack: 0.02, gain: 0.15 }] },
  'sounds/actions/receiver-clatter-6': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 1200, q: 2 }, decay: 0.04, gain: 0.55, repeat: { every: 0.12, jitter: 0.05, count: 4 }, seed: 24 }] },
  // Empty bottles handed in clink against each other.
  'sounds/actions/bottles-clink-7': { layers: [{ source: 'sine', pitch: 2900, attack: 0.002, decay: 0.05, gain: 0.3, repeat: { every: 0.22, jitter: 0.08, count: 4 }, seed: 25 }, { source: 'sine', pitch: 4100, attack: 0.002, decay: 0.04, gain: 0.15, at: 0.05, repeat: { every: 0.25, jitter: 0.08, count: 3 }, seed: 26 }] },
  // The time machine: a deep hum that swells, and the jump, a rising whine and a thump.
  'sounds/actions/time-machine-hum-9': { layers: [{ source: 'sine', pitch: 55, attack: 0.5, gain: 0.4, tremolo: { rate: 3, depth: 0.3 } }, { source: 'saw', pitch: 110, filter: { type: 'lowpass', freq: 400, q: 2 }, attack: 0.8, gain: 0.12 }] },
  'sounds/actions/time-machine-jump-10': { layers: [{ source: 'saw', pitch: [120, 2400], filter: { type: 'lowpass', freq: [600, 6000], q: 3 }, attack: 0.2, length: 2, gain: 0.3 }, { source: 'brown', filter: { type: 'lowpass', freq: 250, q: 1 }, at: 2, decay: 0.2, gain: 0.7, seed: 27 }] },
  // The engineer's test chair shakes and sparks while the alarm howls.
  'sounds/actions/test-chair-alarm-11': { layers: [{ source: 'square', wail: { rate: 2, low: 600, high: 900 }, filter: { type: 'lowpass', freq: 2000, q: 1 }, gain: 0.25 }, { source: 'noise', filter: { type: 'highpass', freq: 3000, q: 1 }, decay: 0.03, gain: 0.3, repeat: { every: 0.3, jitter: 0.15 }, seed: 28 }] },
  // The line printer chatters, the page is torn off, the soda machine pours, the bucket falls.
  'sounds/actions/printer-chatter-12': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 1600, q: 3 }, decay: 0.015, gain: 0.45, repeat: { every: 0.045, jitter: 0.01 }, seed: 29 }] },
  'sounds/actions/paper-tear-13': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: [1500, 4000], q: 1 }, attack: 0.05, decay: 0.2, gain: 0.35, tremolo: { rate: 40, depth: 0.8 }, seed: 30 }] },
  'sounds/actions/soda-pour-14': { layers: [{ source: 'noise', filter: { type: 'bandpass', freq: 800, q: 1 }, attack: 0.1, gain: 0.3, tremolo: { rate: 12, depth: 0.4 }, seed: 31 }, { source: 'noise', filter: { type: 'highpass', freq: 5000, q: 0.7 }, attack: 0.2, gain: 0.1, seed: 32 }] },
  'sounds/actions/bucket-fall-15': { layers: [{ source: 'sine', pitch: [420, 380], decay: 0.25, gain: 0.4 }, { source: 'noise', filter: { type: 'lowpass', freq: 1500, q: 1 }, decay: 0.08, gain: 0.5, seed: 33 }, { source: 'brown', filter: { type: 'lowpass', freq: 400, q: 1 }, at: 0.4, decay: 0.1, gain: 0.5, seed: 34 }] },
};

const fallback = click;

// What each clip is heard as, for the captions, in the two languages the game speaks: [English, Russian],
// or a function of the variant that gives the pair (the variant chooses the sound, so it chooses the
// words). Found as the recipes are: `heardNamed[path]`, then `heardFamilies` by the longest folder,
// then `heardFallback`, so a clip that finds its recipe in a family finds its words there too.
const heardFamilies = {
  'sounds/steps/': ['steps', 'шаги'],
  'sounds/voices/': ['someone speaks', 'кто-то говорит'],
  'sounds/ui/': ['a soft beep', 'тихий сигнал'],
  'sounds/random/': (variant) => [
    ['the wind', 'ветер'],
    ['a dog barks', 'лает собака'],
    ['a bird sings', 'поёт птица'],
    ['a door bangs', 'хлопает дверь'],
  ][variant % 4],
  'sounds/cars/': ['an engine', 'мотор'],
  'sounds/actions/': ['a knock', 'стук'],
  'sounds/minigames/': ['a click', 'щелчок'],
  'sounds/ambient/': ['a low hum', 'низкий гул'],
};

const heardNamed = {
  'sounds/ambient/yard-day': ['the town hums, sparrows chirp', 'гудит город, чирикают воробьи'],
  'sounds/ambient/yard-night': ['crickets and the wind', 'сверчки и ветер'],
  'sounds/cars/engine-start': ['an engine starts', 'заводится мотор'],
  'sounds/cars/engine-stop': ['an engine stops', 'глохнет мотор'],
  'sounds/actions/ambulance': ['an ambulance siren', 'сирена скорой'],
  'sounds/minigames/ball-throw': ['a ball flies', 'летит мяч'],
  'sounds/minigames/ball-floor': ['a ball bounces', 'стучит мяч'],
  'sounds/minigames/ball-shield': ['the ball hits the board', 'мяч бьёт в щит'],
  'sounds/minigames/bread-take': ['a rustle', 'шуршание'],
  'sounds/minigames/bread-place': ['a rustle', 'шуршание'],
  'sounds/minigames/bread-tray-in': ['a tray slides in', 'въезжает лоток'],
  'sounds/minigames/bread-tray-out': ['a tray slides out', 'выезжает лоток'],
  'sounds/minigames/dial-start': ['the dial whirrs', 'трещит диск'],
  'sounds/minigames/dial-tick-1': ['the dial clicks', 'щёлкает диск'],
  'sounds/minigames/dial-tick-2': ['the dial clicks', 'щёлкает диск'],
  'sounds/minigames/dial-back-start': ['the dial runs back', 'диск бежит назад'],
  'sounds/minigames/dial-back-tick': ['the dial clicks', 'щёлкает диск'],
  'sounds/minigames/phone-hang-up': ['the receiver is put down', 'кладут трубку'],
  'sounds/minigames/hop': ['a hop', 'прыжок'],
  'sounds/minigames/hop-fail': ['a sad tune', 'грустная мелодия'],
  'sounds/minigames/hop-win': ['a happy tune', 'весёлая мелодия'],
  'sounds/minigames/knife-throw': ['a knife flies', 'летит нож'],
  'sounds/minigames/knife-throw-enemy': ['a knife flies', 'летит нож'],
  'sounds/minigames/lost': ['a sad tune', 'грустная мелодия'],
  'sounds/minigames/win': ['a happy tune', 'весёлая мелодия'],
  'sounds/minigames/rope-jump': ['a rope swishes', 'свистит скакалка'],
  'sounds/minigames/rope-fail': ['a sad tune', 'грустная мелодия'],
  'sounds/minigames/rope-win': ['a happy tune', 'весёлая мелодия'],
  'sounds/minigames/tv-activation': ['a television hums', 'гудит телевизор'],
  'sounds/minigames/tv-click-forward': ['a knob clicks', 'щёлкает ручка'],
  'sounds/minigames/tv-click-backward': ['a knob clicks', 'щёлкает ручка'],
  'sounds/ui/tool-fly': ['a swish', 'свист'],
  'sounds/ui/error-open-4': ['a low buzz', 'низкий гудок'],
  'sounds/ui/dialog-tap-3': ['a tick', 'щелчок'],
  'sounds/actions/door-open-1': ['a door opens', 'открывается дверь'],
  'sounds/actions/door-locked-2': ['a locked handle rattles', 'дёргают запертую ручку'],
  'sounds/actions/door-creak-3': ['a door creaks', 'скрипит дверь'],
  'sounds/actions/badge-beep-4': ['a beep', 'писк'],
  'sounds/actions/receiver-lift-5': ['a receiver is lifted', 'снимают трубку'],
  'sounds/actions/receiver-clatter-6': ['a receiver clatters', 'стучит трубка'],
  'sounds/actions/bottles-clink-7': ['bottles clink', 'звенят бутылки'],
  'sounds/actions/time-machine-hum-9': ['a deep hum', 'низкий гул'],
  'sounds/actions/time-machine-jump-10': ['a rising whine and a thump', 'нарастающий вой и удар'],
  'sounds/actions/test-chair-alarm-11': ['an alarm howls', 'воет тревога'],
  'sounds/actions/printer-chatter-12': ['a printer chatters', 'стрекочет принтер'],
  'sounds/actions/paper-tear-13': ['paper tears', 'рвётся бумага'],
  'sounds/actions/soda-pour-14': ['water pours', 'льётся вода'],
  'sounds/actions/bucket-fall-15': ['a bucket falls', 'падает ведро'],
};

const heardFallback = ['a click', 'щелчок'];

// The number a clip's name ends with ("grass-2" -> 2); 0 without one.
function variantOf(path) {
  const match = /(\d+)$/.exec(path);
  return match ? Number(match[1]) : 0;
}

// The longest folder of the families that the path starts with; none when no family holds it.
function familyOf(path, families) {
  let best = null;
  for (const folder of Object.keys(families)) {
    if (path.startsWith(folder) && (!best || folder.length > best.length)) {
      best = folder;
    }
  }
  return best;
}

// The recipe of a clip, by the rules at the top of this file.
export function recipeFor(path, seconds) {
  if (named[path]) {
    return named[path];
  }
  const family = familyOf(path, families);
  return family ? families[family](variantOf(path), seconds) : fallback;
}

// What a clip is heard as, in the language of the game's texts ("ru" Russian, any other English).
export function heardAs(path, language) {
  const family = familyOf(path, heardFamilies);
  const entry = heardNamed[path] ?? (family ? heardFamilies[family] : heardFallback);
  const words = typeof entry === 'function' ? entry(variantOf(path)) : entry;
  return words[language === 'ru' ? 1 : 0];
}
