// Values that follow a clock along keyframes, worked out by the page: the game sends each track
// (its keys, its values, the clock it follows) once, and the clock (its reading at a game time,
// its rate, its period) when it is set anew; an entry names the values of its own that follow a
// track ("follows"), and the page puts the track's value at its game time in their place. The
// blend is the game's own: the last key at or below the reading, blended straight on toward the
// next (a turn the short way round and normalised), the last value held past the last key; two
// keys at one reading make a step.

function readingAt(cycle, gameTime) {
  const reading = (cycle.reading ?? 0) + (cycle.rate ?? 0) * (gameTime - (cycle.since ?? 0));
  const period = cycle.period ?? 1;
  return reading - Math.floor(reading / period) * period;
}

function valueAt(track, cycle, gameTime) {
  const reading = readingAt(cycle, gameTime);
  const keys = track.keys;
  let at = 0;
  while (at + 1 < keys.length && keys[at + 1] <= reading) {
    at++;
  }
  const from = track.values[at];
  if (at + 1 === keys.length) {
    return from.slice();
  }
  const to = track.values[at + 1];
  const span = keys[at + 1] - keys[at];
  const t = span === 0 ? 1 : Math.min(1, Math.max(0, (reading - keys[at]) / span));
  const sign = track.turns && from.reduce((dot, value, i) => dot + value * to[i], 0) < 0 ? -1 : 1;
  const value = from.map((number, i) => number + (sign * to[i] - number) * t);
  if (track.turns) {
    const length = Math.hypot(...value);
    return length > 0 ? value.map((number) => number / length) : value;
  }
  return value;
}

// Where each followed value goes in an entry.
const places = {
  position: (entry, value) => ({ ...entry, position: value }),
  rotation: (entry, value) => ({ ...entry, rotation: value }),
  scale: (entry, value) => ({ ...entry, scale: value }),
  lightColor: (entry, value) => ({ ...entry, light: { ...entry.light, color: value } }),
  lightIntensity: (entry, [value]) => ({ ...entry, light: { ...entry.light, intensity: value } }),
  lightShadowStrength: (entry, [value]) => ({ ...entry, light: { ...entry.light, shadowStrength: value } }),
  alpha: (entry, [value]) => ({
    ...entry,
    renderer: { ...entry.renderer, materials: (entry.renderer?.materials ?? []).map((m) => ({ ...m, color: [...(m.color ?? [1, 1, 1, 1]).slice(0, 3), value] })) },
  }),
  fogColor: (entry, value) => ({ ...entry, fogColor: value }),
};

// The values an entry's follows give at the game time, rounded to what the page can show.
function followedValues(state, entry, gameTime) {
  const values = [];
  for (const follow of entry.follows) {
    const track = state.tracks.get(follow.track);
    const cycle = track && state.cycles.get(track.cycle);
    if (track && cycle && places[follow.value]) {
      values.push([follow.value, valueAt(track, cycle, gameTime).map((number) => Math.round(number * 1e4) / 1e4)]);
    }
  }
  return values;
}

function sameValues(a, b) {
  return a.length === b.length && a.every(([value, numbers], i) =>
    value === b[i][0] && numbers.length === b[i][1].length && numbers.every((number, j) => number === b[i][1][j]));
}

// Gives the same entry again while its followed values stay as they were, so that a view redraws only when they change.
class Followed {
  constructor() {
    this.shown = new Map();
  }

  entryAt(state, key, entry, gameTime) {
    if (!entry?.follows?.length) {
      return entry;
    }
    const values = followedValues(state, entry, gameTime);
    const last = this.shown.get(key);
    if (last && last.entry === entry && sameValues(last.values, values)) {
      return last.shown;
    }
    let shown = entry;
    for (const [value, numbers] of values) {
      shown = places[value](shown, numbers);
    }
    this.shown.set(key, { entry, values, shown });
    return shown;
  }
}

const followed = new Followed();

// The objects with their followed values as they stand at the game time; the same map while none follows a track.
export function objectsFollowedAt(state, gameTime) {
  if (!state.tracks.size) {
    return state.objects;
  }
  const objects = new Map();
  for (const [id, entry] of state.objects) {
    objects.set(id, followed.entryAt(state, id, entry, gameTime));
  }
  for (const id of followed.shown.keys()) {
    if (id !== 'environment' && !state.objects.has(id)) {
      followed.shown.delete(id);
    }
  }
  return objects;
}

// The fog and the ambient light, the fog's colour as it stands at the game time when it follows a track.
export function environmentFollowedAt(state, gameTime) {
  return followed.entryAt(state, 'environment', state.environment, gameTime);
}
