import * as THREE from '../vendor/three/three.module.js';
import { Clips } from './clips.js';
import { toThreePosition, toThreeRotation } from './axes.js';
import { contained } from './contained.js';

const sampleRate = 22050;
const volumeSmoothing = 0.03;

// A source whose sound never falls off within a town (the music and ambience channel) is heard
// everywhere alike, not from a place.
const everywhereDistance = 1e6;

// Older Safari has the audio context only by its prefixed name.
const AudioContextOfBrowser = window.AudioContext ?? window.webkitAudioContext;

// Moves a panner or the listener to a place. Firefox (and older Safari) have no position
// parameters on the listener, only its setPosition, so the place is set there at once.
function placeAt(node, [x, y, z], at) {
  if (node.positionX) {
    node.positionX.setTargetAtTime(x, at, volumeSmoothing);
    node.positionY.setTargetAtTime(y, at, volumeSmoothing);
    node.positionZ.setTargetAtTime(z, at, volumeSmoothing);
  } else {
    node.setPosition(x, y, z);
  }
}

function turnListener(listener, forward, up) {
  if (listener.forwardX) {
    listener.forwardX.value = forward[0];
    listener.forwardY.value = forward[1];
    listener.forwardZ.value = forward[2];
    listener.upX.value = up[0];
    listener.upY.value = up[1];
    listener.upZ.value = up[2];
  } else {
    listener.setOrientation(...forward, ...up);
  }
}

function baseName(path) {
  const slash = path.lastIndexOf('/');
  return slash < 0 ? path : path.slice(slash + 1);
}

// Plays what the game plays, through Web Audio. A sound the game starts is made from its clip's
// recipe (once per clip, then kept, off the page's thread) and played from its source, from where
// it has got to by the time its samples arrive: it loops when the source loops,
// follows the source's volume every frame (so the music channel's fades are heard), pauses with
// it, is silent while muted (the account's music and sound switches) and stops when the game
// stops it. A source in the world is placed relative to the main camera,
// which is the listener, and falls off with distance as its roll-off settings say.
//
// Browsers hold audio back until the player first taps or presses a key. Until then every sound is
// kept as if playing; the first gesture starts the audio, and what still plays in the game is
// heard from where it has got to.
export class Sounds {
  constructor() {
    this.context = null;
    this.paths = new Map();
    this.lengths = new Map();
    this.clips = new Clips(sampleRate, () => this.clipArrived());
    this.buffers = new Map();
    this.voices = new Map();
    this.state = null;
  }

  // The game's clips by path and length, from its manifest.
  useManifest(manifest) {
    for (const [path, seconds] of Object.entries(manifest.clips ?? {})) {
      this.paths.set(baseName(path), path);
      this.lengths.set(path, seconds);
    }
  }

  // Makes the audio context, held back until the first gesture. Opening the audio output takes
  // tens of milliseconds, so it is done as the page loads rather than at the player's first tap.
  prepare() {
    if (this.context) {
      return;
    }
    if (!AudioContextOfBrowser) {
      throw new Error('This browser plays no Web Audio');
    }
    this.context = new AudioContextOfBrowser();
    this.output = this.context.destination;
  }

  // The page calls this on the first gesture; a browser lets audio start only from there. The
  // promise holds once audio runs.
  unlock() {
    try {
      this.prepare();
    } catch (error) {
      return Promise.reject(error);
    }
    return this.context.state === 'running' ? Promise.resolve() : this.context.resume();
  }

  get running() {
    return this.context?.state === 'running';
  }

  pathOf(clip) {
    return this.paths.get(clip) ?? clip;
  }

  secondsOf(path) {
    return this.lengths.get(path) ?? 1;
  }

  // The samples of a clip, once made.
  samplesOf(path) {
    return this.clips.samplesOf(path, this.secondsOf(path));
  }

  // A clip's buffer for this audio context, or null while its samples are being made.
  bufferOf(path) {
    let buffer = this.buffers.get(path);
    if (!buffer) {
      const samples = this.clips.ready(path, this.secondsOf(path));
      if (!samples) {
        return null;
      }
      buffer = this.context.createBuffer(1, samples.length, sampleRate);
      buffer.getChannelData(0).set(samples);
      this.buffers.set(path, buffer);
    }
    return buffer;
  }

  // A clip has been made: the sounds waiting for it start, from where they have got to. The clip
  // comes by itself, outside any frame of the page, so a failure here is told as the frames' are.
  clipArrived() {
    if (this.state && this.running) {
      contained('sound', () => this.sync(this.state, [], performance.now() / 1000));
    }
  }

  // One frame of the game: the sounds it started, and the sources playing now, a moving one where it has got to by now.
  sync(state, started, now) {
    this.state = state;
    const gameTime = state.gameTimeAt(now * 1000);
    for (const start of started) {
      this.stopVoice(start.sourceId);
      const path = this.pathOf(start.clip);
      // Made as soon as the game starts it, so that it is ready when audio runs.
      this.clips.ready(path, this.secondsOf(path));
      this.voices.set(start.sourceId, {
        path,
        loop: start.loop,
        // A page that has just come hears a sound already playing from where it has got to.
        startedAt: now - (start.played ?? 0),
        startedFrame: state.frame,
        seconds: this.secondsOf(path),
        node: null,
      });
    }
    for (const [id, voice] of this.voices) {
      const source = state.sounds.get(id);
      const ended = !voice.loop && now - voice.startedAt >= voice.seconds;
      // A sound that started and ended between two frames is still heard to its end.
      if ((!source && voice.startedFrame < state.frame) || ended) {
        this.stopVoice(id);
        continue;
      }
      if (source && source.clip && this.pathOf(source.clip) !== voice.path) {
        this.stopVoice(id);
        continue;
      }
      if (this.running) {
        this.play(voice, source, now, source ? state.positionOf(source, gameTime) : null);
      }
    }
    this.placeListener(state.mainCameraAt(gameTime));
  }

  play(voice, source, now, position) {
    const context = this.context;
    if (!voice.node) {
      const buffer = this.bufferOf(voice.path);
      if (!buffer) {
        return;
      }
      const node = context.createBufferSource();
      node.buffer = buffer;
      node.loop = voice.loop;
      voice.gain = context.createGain();
      voice.gain.gain.value = source?.muted ? 0 : source?.volume ?? 1;
      node.connect(voice.gain);
      let last = voice.gain;
      if (source && source.maxDistance < everywhereDistance) {
        voice.panner = Object.assign(context.createPanner(), {
          panningModel: 'equalpower',
          distanceModel: source.rolloff === 'linear' ? 'linear' : 'inverse',
          refDistance: Math.max(0.01, source.minDistance),
          maxDistance: Math.max(source.minDistance + 0.01, source.maxDistance),
          rolloffFactor: 1,
        });
        voice.gain.connect(voice.panner);
        last = voice.panner;
      }
      last.connect(this.output);
      // Heard from where the game has got to: a sound held back until the first gesture goes on from there.
      const offset = Math.max(0, now - voice.startedAt);
      voice.offset = voice.loop ? offset % buffer.duration : Math.min(offset, buffer.duration);
      node.start(0, voice.offset);
      voice.node = node;
    }
    if (!source) {
      return;
    }
    const at = context.currentTime;
    voice.gain.gain.setTargetAtTime(source.paused || source.muted ? 0 : source.volume, at, volumeSmoothing);
    voice.node.playbackRate.value = source.paused ? 0 : 1;
    if (voice.panner) {
      placeAt(voice.panner, toThreePosition(position), at);
    }
  }

  stopVoice(id) {
    const voice = this.voices.get(id);
    if (!voice) {
      return;
    }
    this.voices.delete(id);
    if (voice.node) {
      voice.node.stop();
      voice.node.disconnect();
      voice.gain.disconnect();
      voice.panner?.disconnect();
    }
  }

  // Stops every sound at once, looping or not: the game that played them has closed.
  silence() {
    for (const id of [...this.voices.keys()]) {
      this.stopVoice(id);
    }
  }

  placeListener(camera) {
    if (!this.running || !camera) {
      return;
    }
    const listener = this.context.listener;
    const turn = new THREE.Quaternion().fromArray(toThreeRotation(camera.rotation ?? [0, 0, 0, 1]));
    // The camera looks along three's -z with +y up.
    const forward = new THREE.Vector3(0, 0, -1).applyQuaternion(turn).toArray();
    const up = new THREE.Vector3(0, 1, 0).applyQuaternion(turn).toArray();
    placeAt(listener, toThreePosition(camera.position ?? [0, 0, 0]), this.context.currentTime);
    turnListener(listener, forward, up);
  }

  // What a test or a curious player can see: the clips that sound now.
  playing() {
    return [...this.voices.entries()].map(([id, voice]) => ({
      source: id,
      clip: voice.path,
      loop: voice.loop,
      node: voice.node !== null,
      offset: voice.offset ?? null,
      gain: voice.gain?.gain.value ?? null,
    }));
  }
}
