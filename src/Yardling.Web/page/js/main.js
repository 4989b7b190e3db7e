import * as THREE from 'three';
import { FrameState } from './frame-state.js';
import { World } from './world.js';
import { Interface } from './interface.js';
import { Captions } from './captions.js';
import { Sounds } from './audio.js';
import { Videos } from './video.js';
import { Connection } from './connection.js';
import { listenToPlayer, screenMessage, TextEntry } from './input.js';
import { fitScreen } from './fit.js';

const state = new FrameState();
const world = new World(document.getElementById('world'));
const videos = new Videos();
const ui = new Interface(document.getElementById('interface'), texture => videos.pictureFor(texture, state));
const captions = new Captions(document.getElementById('captions'), document.getElementById('captions-toggle'));
const sounds = new Sounds();
const status = document.getElementById('status');
const notices = document.getElementById('notices');
const typing = document.getElementById('typing');
const textEntry = new TextEntry(typing, (message) => connection.send(message));

// What a test or a curious player can read from the console.
const watch = { connected: false, snapshots: 0, differences: 0, ticks: 0, drawnFrame: -1, quit: false, state, sounds, world, captions, videos };
world.three = THREE;

const manifest = fetch('manifest.json').then(response => response.json()).then(json => sounds.useManifest(json));

// The first tap or key lets the browser start audio.
for (const gesture of ['pointerdown', 'keydown']) {
  window.addEventListener(gesture, () => sounds.unlock().then(() => heard([])), { capture: true });
}

function heard(started) {
  sounds.sync(state, started, performance.now() / 1000);
  captions.soundsStarted(started.map((sound) => sounds.pathOf(sound.clip)), state.language);
}
window.yardling = watch;

let drawnVersion = -1;
let resized = true;

function showStatus(text) {
  status.textContent = text;
  status.hidden = text === null;
}

function openAddress(url) {
  if (!/^https?:/i.test(url)) {
    return;
  }
  if (window.open(url, '_blank', 'noopener')) {
    return;
  }
  // The browser blocked the new window: the player opens it with a tap of their own.
  const notice = document.createElement('div');
  notice.className = 'notice';
  const link = document.createElement('a');
  link.href = url;
  link.target = '_blank';
  link.rel = 'noopener';
  link.textContent = `Open ${url}`;
  link.addEventListener('click', () => notice.remove());
  notice.append(link);
  notices.append(notice);
}

const connection = new Connection({
  onOpen() {
    watch.connected = true;
    connection.send(screenMessage());
    showStatus(watch.quit ? 'The game has closed.' : 'Waiting for the game…');
  },
  onMessage(message) {
    if (message.snapshot) {
      const started = state.reset(message.snapshot);
      watch.snapshots++;
      watch.quit = false;
      showStatus(null);
      heard(started.sounds);
      captions.moviesStarted(started.movies);
    } else if (message.difference) {
      if (!state.apply(message.difference)) {
        connection.restart();
        return;
      }
      watch.differences++;
      heard(message.difference.soundsStarted ?? []);
      captions.moviesStarted(message.difference.moviesStarted ?? []);
    } else if (message.tick !== undefined) {
      // The frame after this page's, at the normal pace, in which nothing changed but the game time.
      state.apply({ frame: state.frame + 1, gameTime: message.tick });
      watch.ticks++;
    } else if (message.open) {
      openAddress(message.open);
    } else if (message.keyboard) {
      textEntry.show(message.keyboard);
    } else if (message.quit) {
      watch.quit = true;
      showStatus('The game has closed.');
    }
  },
  onClose(closeReason) {
    watch.connected = false;
    watch.closeReason = closeReason;
    state.frame = -1;
    showStatus(watch.quit ? 'The game has closed.' : closeReason || 'Connection lost. Reconnecting…');
  },
});

listenToPlayer((message) => connection.send(message), document.getElementById('page-controls'), typing);

window.addEventListener('resize', () => {
  resized = true;
  connection.send(screenMessage());
});

let moving = false;
let worldFit = '';

function draw() {
  requestAnimationFrame(draw);
  if (!state.hasFrame || (state.version === drawnVersion && !resized && !moving)) {
    return;
  }
  const fit = fitScreen(state.screenWidth, state.screenHeight, window.innerWidth, window.innerHeight);
  const fitted = `${fit.left} ${fit.top} ${fit.width} ${fit.height}`;
  if (resized || fitted !== worldFit) {
    // The world is drawn in the game's screen's shape, never stretched to another window's.
    world.resize(fit.width, fit.height, window.devicePixelRatio || 1);
    Object.assign(world.renderer.domElement.style, { left: `${fit.left}px`, top: `${fit.top}px`, width: `${fit.width}px`, height: `${fit.height}px` });
    worldFit = fitted;
    resized = false;
  }
  const now = performance.now() / 1000;
  moving = world.sync(state, now);
  ui.sync(state, window.innerWidth, window.innerHeight, state.gameTimeAt(now * 1000));
  moving = videos.draw(state, now) || moving;
  // Heard from where the sounds and the camera have got to by now.
  if (state.soundsMove || state.mainCamera()?.since !== undefined) {
    sounds.sync(state, [], now);
  }
  // A world whose programs are still being built is drawn once they are ready.
  if (!world.render()) {
    return;
  }
  drawnVersion = state.version;
  watch.drawnFrame = state.frame;
}

// The clips' lengths come with the manifest, before the first frame.
manifest.finally(() => connection.open());
requestAnimationFrame(draw);
